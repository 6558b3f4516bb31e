/*
 * A clip built from a recipe runs it on first use and not at construction, lets callers on several
 * threads share the one result, and throws InvalidOperationException when the result carries
 * another name.
 */
namespace Kestrano.Runtime.Tests.Audio;

public sealed class AudioClipTests
{
    [Fact]
    public async Task A_clip_from_its_recipe_is_rendered_once_on_first_use_however_many_ask_at_once()
    {
        int renders = 0;
        using var release = new ManualResetEventSlim();
        var clip = new AudioClip("chime", () =>
        {
            Interlocked.Increment(ref renders);
            // Keeps the render open while the four readers ask, so a second render, if one could
            // start, would show in the count.
            release.Wait();
            return new AudioClip("chime", new float[22050], 22050);
        });
        Assert.False(clip.IsRendered);
        Assert.Equal("chime", clip.Name);
        Assert.Equal(0, renders);

        var users = Enumerable.Range(0, 4).Select(_ => Task.Run(() => clip.LengthSeconds)).ToArray();
        await Task.Delay(50, TestContext.Current.CancellationToken);
        release.Set();

        // 22050 samples at 22050 per second last exactly 1 second.
        Assert.All(await Task.WhenAll(users), length => Assert.Equal(1f, length));
        Assert.Equal(1, renders);
        Assert.True(clip.IsRendered);
        Assert.Equal(22050, clip.SampleRate);
    }

    [Fact]
    public void A_recipe_that_makes_another_clip_is_refused_where_the_clip_is_used()
    {
        var clip = new AudioClip("chime", () => new AudioClip("gong", new float[4]));
        Assert.Throws<InvalidOperationException>(() => clip.Samples);
    }
}
