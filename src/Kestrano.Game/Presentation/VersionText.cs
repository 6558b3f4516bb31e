using Kestrano.Runtime;

namespace Kestrano.Game.Presentation;

/// <summary>Writes the app's version into its label, as "Ver:1.2".</summary>
public sealed class VersionText : Component
{
    public Label? text;

    protected override void Start()
    {
        if (text != null) text.Text = "Ver:" + Services.Get<IPlatform>().AppVersion;
    }
}
