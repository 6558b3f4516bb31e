using System.Numerics;
using Kestrano.Game.Core;
using Kestrano.Runtime;

namespace Kestrano.Game.Menus;

/// <summary>
/// The information dialog: the ranking's network error, the mode and level descriptions, a level notice and the
/// reset confirmation. Its tweens follow game time.
/// </summary>
public sealed class InfoScript : GameBehaviour
{
    public Label? Information;
    public string? FlgString;
    public SceneObject? NgButton;

    protected override void Start() => Services.Set(this);

    public void InfoSet(string Order)
    {
        // Orders match by exact case, so "Low" is found and "low" is not.
        if (InfoMessages.WithNgButton.TryGetValue(Order, out var text))
        {
            SetText(text);
            if (NgButton != null) NgButton.Transform.LocalScale = Vector3.One;
            FlgString = Order;
        }
        else if (Order == "Error")
        {
            SetText(InfoMessages.Error);
            FlgString = "Error";
        }
        SceneObject.TweenScale(Vector3.One, 0.2f);
    }

    /// <summary>
    /// A message of the game's own beside the fixed orders (such as the ranking's refusal of this computer), opened
    /// as the network error is: the second button keeps its scale.
    /// </summary>
    public void InfoShow(string Order, string text)
    {
        SetText(text);
        FlgString = Order;
        SceneObject.TweenScale(Vector3.One, 0.2f);
    }

    /// <summary>
    /// Closes by shrinking the width to nothing. FlgString keeps its value here, so the message
    /// that was confirmed can still be told afterwards.
    /// </summary>
    public void ReturnClick() => SceneObject.TweenScale(new Vector3(0, 1, 1), 0.1f);

    public void NgButtonClick()
    {
        SceneObject.TweenScale(new Vector3(1, 0, 1), 0.1f);
        // Cleared so that a declined message, such as "Reset", is no longer recorded as the
        // current one.
        FlgString = null;
    }

    public void LevelUpInfo()
    {
        if (InfoMessages.LevelUp.TryGetValue(MasterData.Level, out var text))
        {
            SetText(text);
            // Hidden by scale, not deactivated; SoleButtonCentre counts a zero X or Y scale as
            // hidden.
            if (NgButton != null) NgButton.Transform.LocalScale = new Vector3(0, 0, 1);
            FlgString = "LevelUp";
        }
        SceneObject.TweenScale(Vector3.One, 0.1f);
    }

    private void SetText(string text)
    {
        if (Information != null) Information.Text = text;
    }
}
