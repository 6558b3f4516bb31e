using System.Collections;
using Kestrano.Runtime;

namespace Kestrano.Game.Results;

/// <summary>A self-starting reveal of the training result's three displays, for an object shown with the result.</summary>
public sealed class EndText2 : Component
{
    public SceneObject? Zenmon;
    public SceneObject? Min;
    public SceneObject? Sec;

    protected override void Start() => StartRoutine(Reveal());

    private IEnumerator Reveal()
    {
        yield return new WaitForSeconds(0.3f);
        Zenmon?.SetActive(true);
        yield return new WaitForSeconds(0.3f);
        Min?.SetActive(true);
        yield return new WaitForSeconds(0.3f);
        Sec?.SetActive(true);
    }
}
