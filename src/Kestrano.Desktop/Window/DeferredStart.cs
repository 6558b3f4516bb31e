using Kestrano.Game.Audio;
using Kestrano.Runtime;

namespace Kestrano.Desktop.Window;

/// <summary>
/// Start-up work the first frame does not need, begun once that frame is shown so that it does not compete with
/// opening the window: the sounds are rendered on a thread of their own (a clip played before its turn is rendered
/// where it is played), and the window's icon is painted on the thread pool and set on the main thread when ready.
/// </summary>
internal sealed class DeferredStart(ILog log, Func<byte[]> paintIcon, Action<byte[]> setIcon)
{
    private Task<byte[]>? _icon;
    private bool _begun;

    /// <summary>Begins the work, once; later calls do nothing.</summary>
    public void Begin()
    {
        if (_begun) return;
        _begun = true;
        var sounds = new Thread(RenderSounds) { IsBackground = true, Name = "kestrano sounds", Priority = ThreadPriority.BelowNormal };
        sounds.Start();
        _icon = Task.Run(paintIcon);
    }

    /// <summary>Finishes on the main thread what has become ready; each frame, after <see cref="Begin"/>.</summary>
    public void Poll()
    {
        if (_icon is not { IsCompleted: true } icon) return;
        _icon = null;
        if (icon.IsCompletedSuccessfully) setIcon(icon.Result);
        else log.Error("The window's icon could not be painted.", icon.Exception);
    }

    private void RenderSounds()
    {
        try
        {
            SoundLibrary.RenderAll();
        }
        catch (Exception e)
        {
            log.Error("The game's sounds could not be made.", e);
        }
    }
}
