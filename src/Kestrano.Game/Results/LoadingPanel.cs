using System.Collections;
using System.Numerics;
using Kestrano.Game.Core;
using Kestrano.Runtime;

namespace Kestrano.Game.Results;

/// <summary>The cover that hides the screen while the scene is rebuilt in the background.</summary>
public sealed class LoadingPanel : Component
{
    private SceneLoadHandle? async;

    public bool IsLoading => async != null;

    public void LoadNextScene()
    {
        // A little larger than the canvas, so no edge of the old screen shows around the cover.
        SceneObject.TweenScale(new Vector3(1.1f, 1.1f, 1f), 0f);
        StartRoutine(LoadScene());
    }

    private IEnumerator LoadScene()
    {
        async = Engine.LoadSceneAsync(SceneNames.Main);
        while (!async.IsDone) yield return null;
    }
}
