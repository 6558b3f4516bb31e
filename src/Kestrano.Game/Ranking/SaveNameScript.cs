using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Kestrano.Game.Core;
using Kestrano.Names;
using Kestrano.Runtime;

namespace Kestrano.Game.Ranking;

/// <summary>
/// The name input panel: takes the typed name, makes sure no ranking record carries it yet, keeps it on the device
/// and then sends the waiting score. A name is registered once and cannot be changed.
/// </summary>
public sealed class SaveNameScript : GameBehaviour
{
    private const string EnterName = "Please enter your name.";
    private const string CommunicationFailed = "Communication failed.";
    private const string NameInUse = "The name is already in use.";
    private const string NameUnusable = "This name cannot be used.";

    private string? str;
    public InputField? inputField;
    public Label? ExceptionText;
    public SceneObject? ThisSceneObject;
    public EndNcmbScript? _EndNcmbScript;

    private bool _checking;
    private bool _wasShown;

    /// <summary>A uniqueness check is on its way; a second confirm could register the name twice.</summary>
    public bool IsChecking => _checking;

    public void SaveText()
    {
        if (_checking) return;
        str = inputField?.Text;
        if (string.IsNullOrEmpty(str))
        {
            SetMessage(EnterName);
            return;
        }
        // Checked and normalised by the rule the stores follow, so a name they would refuse is never sent and
        // the name kept, sent and looked for on the boards is one and the same (NFC).
        if (!PlayerNameRule.TryNormalize(str, out var name))
        {
            SetMessage(NameUnusable);
            return;
        }
        checkPlayerNameEasy(name);
    }

    public void checkPlayerNameEasy(string playerName) =>
        Check(RankingSchema.Easy, playerName, () => checkPlayerNameNormal(playerName));

    public void checkPlayerNameNormal(string playerName) =>
        Check(RankingSchema.Normal, playerName, () => checkPlayerNameHard(playerName));

    public void checkPlayerNameHard(string playerName) =>
        Check(RankingSchema.Hard, playerName, () => checkPlayerNameExtra(playerName));

    /// <summary>
    /// Extra is counted too: a name held only there would otherwise be registered a second time, and one player's
    /// record would then be taken for the other's.
    /// </summary>
    public void checkPlayerNameExtra(string playerName) =>
        Check(RankingSchema.Extra, playerName, () => Register(playerName));

    [SuppressMessage("Performance", "CA1822", Justification = "A button's operation, named by the game's description, that does nothing.")]
    public void SetPlayerName() { }

    /// <summary>
    /// The kept name was refused when the score was saved, since another installation holds it (two players can
    /// pass the check at the same moment): the field is emptied and the panel says why, so the player picks another.
    /// </summary>
    public void ShowNameHeldElsewhere() => ShowNameRefused(unusable: false);

    /// <summary>
    /// The kept name was refused when the score was saved: held by another installation, or (<paramref name="unusable"/>)
    /// one the ranking does not take, such as a name an older version let through. The field is emptied and the
    /// panel says which, so the player picks another.
    /// </summary>
    public void ShowNameRefused(bool unusable)
    {
        if (inputField != null) inputField.Text = string.Empty;
        SetMessage(unusable ? NameUnusable : NameInUse);
    }

    protected override void Update()
    {
        // Opening the panel puts the cursor in the field, so the player can type at once.
        bool shown = ThisSceneObject != null && ThisSceneObject.Transform.LocalScale.X != 0f;
        if (shown && !_wasShown && inputField != null && !inputField.IsFocused) inputField.Focus();
        _wasShown = shown;
    }

    private void Check(string className, string playerName, Action next)
    {
        _checking = true;
        var query = new CloudQuery(className).WhereEqualTo(RankingSchema.NameField, playerName);
        Services.Get<ICloudStore>().Count(query, (error, count) =>
        {
            if (SceneObject.IsGone) return;
            if (error != null && error.Kind != CloudErrorKind.NameTaken)
            {
                _checking = false;
                // A refusal of the name is said as such; only a failure on the way is a network message.
                SetMessage(error.Kind == CloudErrorKind.Refused ? NameUnusable : CommunicationFailed);
                return;
            }
            if (error != null || count != 0)
            {
                _checking = false;
                if (inputField != null) inputField.Text = string.Empty;
                SetMessage(NameInUse);
                return;
            }
            next();
        });
    }

    private void Register(string playerName)
    {
        _checking = false;
        ThisSceneObject?.TweenScale(new Vector3(0, 1, 1), 0.2f);
        SetMessage(string.Empty);
        Services.Get<IKeyValueStore>().SetString(SaveKeys.PlayerName, playerName);
        MasterData.Name = playerName;
        _EndNcmbScript?.saveScoreRanking(playerName, MasterData.AnswerCount);
    }

    private void SetMessage(string text)
    {
        if (ExceptionText != null) ExceptionText.Text = text;
    }
}
