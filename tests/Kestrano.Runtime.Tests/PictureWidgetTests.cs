/*
 * Checks that PictureWidget keeps the full path of its picture and changes its revision even when
 * the same path is shown twice, which lets a drawer notice that the file was rewritten.
 */
using Kestrano.Runtime;

namespace Kestrano.Runtime.Tests;

public class PictureWidgetTests
{
    [Fact]
    public void Showing_a_rewritten_file_again_bumps_the_revision_and_the_widget_still_draws_as_an_image()
    {
        var (engine, _) = TestScenes.Create(s => { });
        var picture = engine.Scene.CreateObject("pic").AddComponent<PictureWidget>();

        picture.ShowPicture("shots/image.png");
        int first = picture.PictureRevision;
        picture.ShowPicture("shots/image.png");

        Assert.Equal(Path.GetFullPath("shots/image.png"), picture.PicturePath);
        Assert.NotEqual(first, picture.PictureRevision);
        // Looking up ImageWidget finds the picture widget itself, so code that handles images also
        // covers it.
        Assert.Same(picture, picture.SceneObject.GetComponent<ImageWidget>());

        picture.ClearPicture();
        Assert.Null(picture.PicturePath);
        Assert.Throws<ArgumentException>(() => picture.ShowPicture(" "));
    }
}
