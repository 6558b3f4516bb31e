using System.Numerics;
using Kestrano.Game.Answering;
using Kestrano.Game.Core;
using Kestrano.Game.Keys;
using Kestrano.Game.Results;
using Kestrano.Runtime;

namespace Kestrano.Game.Guide;

/// <summary>
/// Walks a new player through the first question of their first training game: the place values of the digits
/// shown, how the ones add up to the value, and which coin (and key) answers it. Three short steps on a card
/// between the digits and the answer slot; it takes nothing from the game (the coins, their keys and the pause
/// work as ever, and an answer given at any step ends it). Next (or Enter) goes on, Skip ends it; once done or
/// skipped it is kept with the records and never shown again, unless the title's "How to play" asks for it.
/// </summary>
public sealed class FirstGameGuide : GameBehaviour
{
    public enum Step { Waiting, Places, Sum, Tap, Done }

    public const string DoneKey = "KORV2_GUIDE_DONE";

    /// <summary>The six digit places, ones first (Quest1 … Quest100000).</summary>
    public SceneObject?[] Places = new SceneObject?[6];

    /// <summary>The weight written under each place while the guide explains it.</summary>
    public Label?[] Weights = new Label?[6];

    public PanelScript? Panel;
    public PanelScript? MainPanel;
    public Label? Title;
    public Label? Body;
    public SceneObject? NextButton;
    public TileKeys? Keys;
    public LoadingPanel? Loading;

    public Color WeightOne = Color.White;
    public Color WeightZero = Color.White;

    public Step Current { get; private set; } = Step.Waiting;


    private int _value;
    private int _places;
    private int _shownKey = -1;
    private bool _japanese = true;

    protected override void Start()
    {
        _japanese = Services.Get<IPlatform>().IsJapanese;
        if (Title != null) Title.Text = GuideTexts.Title(_japanese);
    }

    protected override void Update()
    {
        switch (Current)
        {
            case Step.Waiting:
                if (Wanted() && QuestionReady()) Begin();
                break;
            case Step.Places:
            case Step.Sum:
            case Step.Tap:
                // An answer given ends the guide; so does leaving the play field.
                if (GameMg.Seikai || !GameMg.Move || MainPanel is not { IsShown: true }) { Finish(); break; }
                // Enter means nothing else on the play field: it is the guide's Next.
                if (Current != Step.Tap && Engine.Input.ConsumeKey(Key.Enter)) NextClick();
                if (Current == Step.Tap) ShowHint();
                break;
        }
    }

    private bool Wanted() =>
        !MasterData.TAmode && Services.Get<IKeyValueStore>().GetInt(DoneKey) == 0;

    // The first question is open and its coins lie still (their keys are given), so the steps can point at them.
    private bool QuestionReady() =>
        MainPanel is { IsShown: true } && GameMg.Move && Keys is { KeysGiven: true };

    private void Begin()
    {
        _value = GameMg.AnserTrue;
        _places = 0;
        for (int p = 0; p < Places.Length; p++)
            if (Places[p] is { } place && place.Transform.LocalScale.X != 0f) _places = p + 1;
        Current = Step.Places;
        if (Body != null) Body.Text = GuideTexts.Places(_japanese, _places);
        PlaceWeights(sum: false);
        Panel?.PanelOn();
    }

    /// <summary>The guide's Next button (or Enter): from the places to the sum, then to the coin.</summary>
    public void NextClick()
    {
        if (Current == Step.Places)
        {
            Current = Step.Sum;
            if (Body != null) Body.Text = GuideTexts.Sum(_japanese, _value, _places);
            PlaceWeights(sum: true);
        }
        else if (Current == Step.Sum)
        {
            Current = Step.Tap;
            NextButton?.SetActive(false);
            ShowHint();
        }
    }

    /// <summary>
    /// The title's "How to play": a training game at Easy starts at once, through the scene's own reload as a retry
    /// does, and the guide walks through its first question again.
    /// </summary>
    public void HowToPlayClick()
    {
        if (Loading == null || Loading.IsLoading) return;
        Services.Get<IKeyValueStore>().DeleteKey(DoneKey);
        MasterData.TAmode = false;
        MasterData.Level = 0;
        MasterData.Retry = true;
        Time.TimeScale = 1f;
        Loading.LoadNextScene();
    }

    /// <summary>The guide's Skip button: done for good.</summary>
    public void SkipClick() => Finish();

    private void Finish()
    {
        if (Current == Step.Done) return;
        Current = Step.Done;
        Services.Get<IKeyValueStore>().SetInt(DoneKey, 1);
        Panel?.PanelOff();
        foreach (var w in Weights)
            if (w != null) w.SceneObject.SetActive(false);
    }

    // Each place's weight over its card; in the sum, the places of the zeros fade back.
    private void PlaceWeights(bool sum)
    {
        for (int p = 0; p < Weights.Length; p++)
        {
            if (Weights[p] is not { } label) continue;
            bool shown = p < _places && Places[p] != null;
            label.SceneObject.SetActive(shown);
            if (!shown) continue;
            var at = Places[p]!.Transform.Position;
            float above = Places[p]!.Size.Y * MathF.Abs(Places[p]!.Transform.LossyScale.Y) / 2f + 40f;
            // The panel stands at the canvas centre at scale 1 once shown, so its local place is the canvas place.
            label.Transform.LocalPosition = new Vector3(at.X, at.Y + above, 0f);
            label.Text = (1 << p).ToString(System.Globalization.CultureInfo.InvariantCulture);
            label.Color = sum && ((_value >> p) & 1) == 0 ? WeightZero : WeightOne;
        }
    }

    private void ShowHint()
    {
        if (Body == null) return;
        int key = 0;
        for (int k = 1; k <= TileKeys.MaxTiles && Keys != null; k++)
            if (Keys.TileOf(k)?.GetComponent<NumberScript>() is { } n && n.Number == _value) key = k;
        if (key == _shownKey) return;
        _shownKey = key;
        Body.Text = GuideTexts.Tap(_japanese, _value, key);
    }
}
