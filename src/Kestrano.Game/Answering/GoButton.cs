using System.Numerics;
using Kestrano.Game.Audio;
using Kestrano.Game.Core;
using Kestrano.Runtime;

namespace Kestrano.Game.Answering;

/// <summary>
/// The answer slot. A tapped value drops into it and is judged: a correct one leaves a mark, counts towards the
/// combo and moves the game on after a pause that shrinks with the boost; a wrong one is knocked out of the slot.
/// It also keeps the answer-speed timer that the combo is measured by.
/// </summary>
public sealed class GoButton : GameBehaviour
{
    public const int HighestValue = 72;
    private const float ComboLimitSeconds = 2.2f;
    private static readonly float[] BoostDelays = [0.6f, 0.5f, 0.4f, 0.3f, 0.2f, 0.1f];

    // Text01 … Text72 of the scene's description, held by value (index = value).
    private readonly Template?[] _texts = new Template?[HighestValue + 1];
    private Template? _chosen;

    public RichLabel? Anser;
    public SceneObject? Maru;

    // The mark spawner on Maru, which leaves a mark for each correct answer.
    public MaruParent? Marks;

    /// <summary>The cross a wrong answer shows over the slot (a shape apart from the correct answer's ring).</summary>
    public WrongMark? Miss;
    public float NextTime;

    /// <summary>Told of every judged answer (the statistics keep them); none in a scene that keeps nothing.</summary>
    public IAnswerObserver? Observer;

    public Template? TextTemplate(int value) => value is >= 1 and <= HighestValue ? _texts[value] : null;

    protected override void Start()
    {
        for (int n = 1; n <= HighestValue; n++) _texts[n] = LoadTemplate(PlayTemplatePaths.AnswerText(n));
    }

    public void AnswerSet(int Number)
    {
        if (Number is >= 1 and <= HighestValue) _chosen = _texts[Number];
        if (Anser != null && !Anser.SceneObject.IsDestroyed && !Anser.SceneObject.IsGone) Destroy(Anser.SceneObject);
        Anser = null;
        if (_chosen == null) return;

        var text = Instantiate(_chosen, Transform.Position, Transform.EulerAngles);
        text.SetParent(SceneObject, keepWorld: false);
        Anser = text.GetComponent<RichLabel>();
        text.Transform.LocalScale = new Vector3(8, 8, 1);
        text.TweenScale(Vector3.One, 0.15f);

        if (Number == GameMg.AnserTrue) Correct();
        else
        {
            Wrong(text);
            Observer?.Wrong(Number);
        }
    }

    private void Correct()
    {
        GameMg.Seikai = true;
        Engine.EfectSound?.Seikai();
        if (Marks is { SceneObject.IsGone: false }) Marks.MaruInst();
        GameMg.Move = false;
        if (GameMg.ComboTimer < ComboLimitSeconds && MasterData.TAmode)
        {
            GameMg.ComboCNT++;
            if (GameMg.ComboCNT > 3) MasterData.Boost++;
        }
        else
        {
            GameMg.ComboCNT = 0;
            MasterData.Boost = 0;
        }
        if (MasterData.Boost is >= 0 and < 6) NextTime = BoostDelays[MasterData.Boost];
        Observer?.Correct(GameMg.AnserTrue, GameMg.ComboTimer, GameMg.ComboCNT);
        Invoke(nameof(seikai), NextTime);
    }

    private void Wrong(SceneObject text)
    {
        if (text.GetComponent<Rigidbody2D>() is { } body)
        {
            body.IsKinematic = false;
            body.AddTorque(Random.Range(200, 400), ForceMode.Force);
            body.AddForce(Transform.Up * Random.Range(200, 400), ForceMode.Force);
            body.AddForce(Transform.Right * Random.Range(-300, 300), ForceMode.Force);
        }
        Engine.EfectSound?.Matigai();
        Miss?.Show();
        GameMg.ComboCNT = 0;
        MasterData.Boost = 0;
    }

    private void seikai()
    {
        MasterData.AnswerCount++;
        GameMg.Next = true;
    }

    protected override void Update()
    {
        if (GameMg.Move) GameMg.ComboTimer += Time.DeltaTime;
        Miss?.Tick(Time.DeltaTime);
    }

    internal void AnserDestroy()
    {
        foreach (var child in SceneObject.Children) Destroy(child);
    }
}
