using System.Collections;
using Kestrano.Game.Audio;
using Kestrano.Game.Core;
using Kestrano.Game.GameFlow;
using Kestrano.Runtime;

namespace Kestrano.Game.Answering;

/// <summary>
/// The question loop. It draws each question's value (never the same twice in a row), rolls its binary digits in,
/// and runs the hand-over with the answer slot and the tile spawner through the engine's shared flags
/// (<c>GameMg.Move</c> and its siblings). It also keeps the training clock, drops the combo when the answer timer
/// runs out, and reacts to the challenge clock.
/// </summary>
public sealed class GameMg : GameBehaviour
{
    private const float ComboLimitSeconds = 2.2f;
    private const float DigitGapSeconds = 0.05f;

    public int i = 1;
    public int j = 8;
    public int NextAnser;
    public int AnserPool;
    public bool AnserSet;
    public int num2;

    public Label? Question1;
    public Label? Question10;
    public Label? Question100;
    public Label? Question1000;
    public Label? Question10000;
    public Label? Question100000;
    public SceneObject? Anser;
    public SceneObject? RandomAnser;

    // The answer slot and the tile spawner on those two objects, which the loop clears at each hand-over.
    public GoButton? Slot;
    public RdmAnser? Spawner;

    // Set for a practice game only; every other game keeps the uniform draw below.
    private IQuestionDraw? _draw;

    // The game's course draws from the scene's own seeded source, so a recorded game plays back the same.
    private IRandomSource? _course;
    private IRandomSource Course => _course ??= Services.TryGet<CourseRandom>() ?? Random;

    public bool PitchUp1;
    public bool PitchUp2;
    public bool EndGong;

    /// <summary>Bounds of each level's values, upper bound excluded.</summary>
    private static readonly (int Low, int High)[] LevelRanges = [(1, 8), (6, 16), (12, 32), (24, 64)];

    /// <summary>The values a level asks, upper bound excluded (level 0 to 3).</summary>
    public static (int Low, int High) LevelRange(int level) => LevelRanges[level];

    protected override void Awake()
    {
        GameMg.Next = false;
        EndGong = false;
        PitchUp1 = false;
        PitchUp2 = false;
    }

    protected override void Start()
    {
        AnserPool = 0;
        GameMg.ComboCNT = 0;
        if (MasterData.Level is >= 0 and <= 3) (i, j) = LevelRanges[MasterData.Level];
        var draw = Services.TryGet<IQuestionDraw>();
        _draw = draw != null && draw.Applies(MasterData.Level, MasterData.TAmode) ? draw : null;
        NextAnser = _draw?.Next(0) ?? Course.Range(i, j);
        AnserPool = NextAnser;
        AnserSet = true;
    }

    private void Draw()
    {
        if (_draw != null)
        {
            NextAnser = _draw.Next(AnserPool);
            AnserSet = true;
            AnserPool = NextAnser;
            return;
        }
        do NextAnser = Course.Range(i, j);
        while (NextAnser == AnserPool);
        AnserSet = true;
        AnserPool = NextAnser;
    }

    protected override void Update()
    {
        if (MasterData.Playing) MasterData.KorvelTimer += Time.DeltaTime;

        if (GameMg.Move && GameMg.ComboTimer > ComboLimitSeconds)
        {
            GameMg.ComboCNT = 0;
            MasterData.Boost = 0;
        }

        if (MasterData.Srt)
        {
            GameMg.AnserTrue = NextAnser;
            num2 = BinaryAsDecimal(GameMg.AnserTrue);
            StartRoutine(RoolStart());
            GameMg.Move = true;
            MasterData.Srt = false;
            AnserSet = false;
            Draw();
        }
        else if (!AnserSet) Draw();

        if (GameMg.Seikai)
        {
            SetDigit(Question1, "");
            SetDigit(Question10, "");
            SetDigit(Question100, "");
            SetDigit(Question1000, "");
            SetDigit(Question10000, "");
            SetDigit(Question100000, "");
            GameMg.Seikai = false;
        }

        if (GameMg.Next)
        {
            if (Slot is { SceneObject.IsGone: false }) Slot.AnserDestroy();
            if (Spawner is { SceneObject.IsGone: false }) Spawner.DestroyRandomAnser();
            GameMg.Next = false;
            MasterData.Srt = true;
        }

        if (MasterData.ChallengeTimer < 20f && !PitchUp1)
        {
            Engine.SoundManager?.PitchUp1();
            PitchUp1 = true;
        }
        if (MasterData.ChallengeTimer < 10f && !PitchUp2)
        {
            Engine.SoundManager?.PitchUp2();
            PitchUp2 = true;
        }
        if (MasterData.ChallengeTimer < 0f && !EndGong)
        {
            Engine.SoundManager?.EndGongSound();
            GameMg.Move = false;
            EndGong = true;
            Engine.GameManager?.SetCurrentState(GameState.End);
        }
    }

    /// <summary>The base-2 digits of <paramref name="value"/> read back as a decimal number (5 gives 101).</summary>
    public static int BinaryAsDecimal(int value)
    {
        if (value <= 0) return 0;
        return int.Parse(Convert.ToString(value, 2), System.Globalization.CultureInfo.InvariantCulture);
    }

    private IEnumerator RoolStart()
    {
        int n = num2;
        int d1 = n % 10, d2 = n / 10 % 10, d3 = n / 100 % 10, d4 = n / 1000 % 10, d5 = n / 10000 % 10, d6 = n / 100000 % 10;
        RollIn(Question100000, d6);
        yield return new WaitForSeconds(DigitGapSeconds);
        RollIn(Question10000, d5);
        yield return new WaitForSeconds(DigitGapSeconds);
        RollIn(Question1000, d4);
        yield return new WaitForSeconds(DigitGapSeconds);
        RollIn(Question100, d3);
        yield return new WaitForSeconds(DigitGapSeconds);
        RollIn(Question10, d2);
        yield return new WaitForSeconds(DigitGapSeconds);
        RollIn(Question1, d1);
    }

    private static readonly string[] DigitTexts = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    private static void RollIn(Label? label, int digit)
    {
        if (label == null) return;
        label.SceneObject.GetComponent<TextRool>()?.Rool();
        label.Text = DigitTexts[digit];
    }

    private static void SetDigit(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
