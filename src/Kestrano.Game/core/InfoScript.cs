using Kestrano.Runtime;

namespace Kestrano.Game.Core;

/// <summary>The information dialog. (Its messages are completed with the results screens.)</summary>
public sealed class InfoScript : Component
{
    public static InfoScript? Instance;

    public void InfoSet(string Order)
    {
    }
}
