using Kestrano.Runtime;

namespace Kestrano.Game.Core;

/// <summary>
/// The running score beside the question number: the correct answers of the game so far, marked by the game's
/// own correct-answer ring. The captions light up with the number when the flow brightens it at play start.
/// </summary>
public sealed class CorrectCount : GameBehaviour
{
    public Label? Text;

    /// <summary>The question number's "Q", lit together with the number.</summary>
    public Label? QuestionCaption;

    /// <summary>The small ring that says what the number counts.</summary>
    public ImageWidget? Mark;

    public Color MarkLit = Color.White;
    public Color MarkIdle = Color.White;

    private int _shown = int.MinValue;
    private Color _idle;
    private bool _lit;

    protected override void Start()
    {
        if (Text != null) _idle = Text.Color;
        if (Mark != null) Mark.Color = MarkIdle;
    }

    protected override void Update()
    {
        if (Text == null) return;
        int n = MasterData.AnswerCount;
        if (n != _shown)
        {
            Text.Text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _shown = n;
        }
        bool lit = Text.Color != _idle;
        if (lit == _lit) return;
        _lit = lit;
        if (QuestionCaption != null) QuestionCaption.Color = Text.Color;
        if (Mark != null) Mark.Color = lit ? MarkLit : MarkIdle;
    }
}
