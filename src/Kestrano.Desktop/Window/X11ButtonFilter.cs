namespace Kestrano.Desktop.Window;

/// <summary>
/// Which raw button events of the X server are our window's clicks. Raw events come from every click on the
/// screen, before the pointer mapping: a press counts when it is the primary button after the mapping (a
/// left-handed mapping moves it) and the pointer was over our window, the release when it ends such a press,
/// wherever the pointer is then (a drag may end outside the window).
/// </summary>
internal sealed class X11ButtonFilter
{
    /// <summary>Logical button of each physical one (index 0 is button 1), as XGetPointerMapping gives it.</summary>
    private readonly byte[] _map = new byte[256];
    private int _mapLength;
    private bool _pressed;

    public X11ButtonFilter() => SetMapping(ReadOnlySpan<byte>.Empty);

    /// <summary>The server's pointer mapping; an empty one is the identity.</summary>
    public void SetMapping(ReadOnlySpan<byte> map)
    {
        int n = Math.Min(map.Length, _map.Length);
        map[..n].CopyTo(_map);
        _mapLength = n;
    }

    private bool IsPrimary(int physical)
    {
        if (physical < 1 || physical > 255) return false;
        int logical = physical <= _mapLength ? _map[physical - 1] : physical;
        return logical == 1;
    }

    /// <summary>A raw press of this physical button: true when it is a click on our window.</summary>
    public bool Press(int physical, bool overOurWindow)
    {
        if (_pressed || !overOurWindow || !IsPrimary(physical)) return false;
        _pressed = true;
        return true;
    }

    /// <summary>A raw release: true when it ends a press that counted.</summary>
    public bool Release(int physical)
    {
        if (!_pressed || !IsPrimary(physical)) return false;
        _pressed = false;
        return true;
    }
}
