using Kestrano.Runtime;

namespace Kestrano.Game.Drills;

/// <summary>
/// One drill from its first question to its end, without the screen: the open question, its tiles or its
/// switches, the judging, the short pause after a right answer, the counts and the clock. A timed drill's clock
/// runs as the challenge's does, only while a question is open, and the drill ends once it falls below zero.
/// </summary>
public sealed class DrillRun
{
    /// <summary>The pause between a right answer and the next question, as in training.</summary>
    public const float NextDelaySeconds = 0.6f;

    /// <summary>Shown clocks start this far above the length, so that the display reads the whole length first.</summary>
    public const float ClockHeadroom = 0.99f;

    private readonly DrillDraw _draw;
    private readonly IRandomSource _random;
    private float _delay;
    private float _questionSeconds;
    private int _wrongOnQuestion;

    public DrillRun(DrillSetting setting, IRandomSource random, DrillPractice? practice = null)
    {
        Setting = setting ?? throw new ArgumentNullException(nameof(setting));
        _random = random ?? throw new ArgumentNullException(nameof(random));
        _draw = new DrillDraw(setting, random, practice);
        Practice = practice;
        Remaining = setting.LengthSeconds + ClockHeadroom;
        Ask();
    }

    public DrillSetting Setting { get; }

    /// <summary>Set for a practice of weak values: its values are not the even draw, so it keeps no best.</summary>
    public DrillPractice? Practice { get; }
    public DrillValue Current { get; private set; }

    /// <summary>The six tiles of a read question, the answer among them in a shuffled place.</summary>
    public int[] Choices { get; private set; } = [];

    /// <summary>The switches as the player has set them (a write question); bit p is place p.</summary>
    public int Switches { get; private set; }

    /// <summary>The places the last wrong confirmation had wrong; empty otherwise.</summary>
    public IReadOnlyList<int> WrongPlaces { get; private set; } = [];

    /// <summary>A question is open: answers count and the clock runs.</summary>
    public bool Open { get; private set; }
    public bool Over { get; private set; }

    /// <summary>The number of the question on screen, from 1.</summary>
    public int Number { get; private set; }
    public int Correct { get; private set; }
    public int Wrong { get; private set; }

    /// <summary>Seconds spent with a question open.</summary>
    public float Elapsed { get; private set; }

    /// <summary>Seconds left on a timed drill's clock (with its headroom); the length plus headroom when untimed.</summary>
    public float Remaining { get; private set; }

    /// <summary>Share of tries that were right, 0 to 1; 0 before any try.</summary>
    public double Accuracy => Correct + Wrong == 0 ? 0 : (double)Correct / (Correct + Wrong);

    /// <summary>Told of every right answer: the value, the seconds it took from the question opening and the wrong tries before it.</summary>
    public event Action<DrillValue, float, int>? Answered;

    public void Tick(float seconds)
    {
        if (Over || !(seconds > 0)) return;
        if (Open)
        {
            Elapsed += seconds;
            _questionSeconds += seconds;
            if (Setting.Timed)
            {
                Remaining -= seconds;
                if (Remaining < 0f) End();
            }
            return;
        }
        _delay -= seconds;
        if (_delay <= 0f) Ask();
    }

    /// <summary>A tile was picked. Right closes the question; wrong leaves it open, as in training.</summary>
    public bool? Pick(int value)
    {
        if (!Open || Setting.Direction != DrillDirection.Read) return null;
        if (value == Current.Value)
        {
            Right();
            return true;
        }
        Wrong++;
        _wrongOnQuestion++;
        return false;
    }

    /// <summary>Turns one switch over; places beyond the question's width are not there.</summary>
    public void Toggle(int place)
    {
        if (!Open || Setting.Direction != DrillDirection.Write || place < 0 || place >= Current.Width) return;
        Switches ^= 1 << place;
        WrongPlaces = [];
    }

    public void SetSwitch(int place, bool on)
    {
        if (!Open || Setting.Direction != DrillDirection.Write || place < 0 || place >= Current.Width) return;
        Switches = on ? Switches | (1 << place) : Switches & ~(1 << place);
        WrongPlaces = [];
    }

    /// <summary>The switches are confirmed: judged against the asked value; a wrong try names its wrong places and stays open.</summary>
    public WriteVerdict? Confirm()
    {
        if (!Open || Setting.Direction != DrillDirection.Write) return null;
        var verdict = WriteVerdict.Judge(Current, Switches);
        if (verdict.Correct) Right();
        else
        {
            Wrong++;
            _wrongOnQuestion++;
            WrongPlaces = verdict.WrongPlaces;
        }
        return verdict;
    }

    /// <summary>The player ends the drill (an untimed one, or a timed one left early).</summary>
    public void End()
    {
        if (Over) return;
        Over = true;
        Open = false;
        if (Setting.Timed && Remaining < 0f) Remaining = 0f;
    }

    private void Right()
    {
        Correct++;
        Open = false;
        _delay = NextDelaySeconds;
        Answered?.Invoke(Current, _questionSeconds, _wrongOnQuestion);
    }

    private void Ask()
    {
        Current = _draw.Next();
        Number++;
        Switches = 0;
        WrongPlaces = [];
        _questionSeconds = 0f;
        _wrongOnQuestion = 0;
        if (Setting.Direction == DrillDirection.Read)
        {
            var choices = DrillChoices.For(Current, _random);
            for (int k = choices.Length - 1; k > 0; k--)
            {
                int j = _random.Range(0, k + 1);
                (choices[k], choices[j]) = (choices[j], choices[k]);
            }
            Choices = choices;
        }
        else Choices = [];
        Open = true;
    }
}
