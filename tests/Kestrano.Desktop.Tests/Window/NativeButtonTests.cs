using Kestrano.Desktop.Window;

namespace Kestrano.Desktop.Tests.Window;

/// <summary>What the systems' button reports become, without the systems: X11's raw events and Windows' messages.</summary>
public sealed class NativeButtonTests
{
    public static TheoryData<string, int, bool, bool> X11Clicks => new()
    {
        // pointer mapping ("" is the identity), physical button, over our window, whether the click counts
        { "", 1, true, true },
        { "", 1, false, false },
        { "", 3, true, false },
        { "3 2 1", 1, true, false },
        { "3 2 1", 3, true, true },
    };

    [Theory]
    [MemberData(nameof(X11Clicks))]
    public void X11_counts_the_primary_button_after_the_mapping_when_it_was_pressed_over_our_window(string mapping, int button, bool over, bool counts)
    {
        var filter = new X11ButtonFilter();
        filter.SetMapping(mapping.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(byte.Parse).ToArray());

        Assert.Equal(counts, filter.Press(button, over));
        Assert.Equal(counts, filter.Release(button));
    }

    [Fact]
    public void X11_passes_a_release_only_after_a_press_it_passed_and_leaves_out_the_wheel()
    {
        var filter = new X11ButtonFilter();

        Assert.False(filter.Press(1, overOurWindow: false));
        Assert.False(filter.Release(1));
        Assert.False(filter.Press(4, overOurWindow: true));
        Assert.True(filter.Press(1, overOurWindow: true));
        Assert.False(filter.Press(1, overOurWindow: true));
        Assert.False(filter.Release(4));
        Assert.True(filter.Release(1));
        Assert.False(filter.Release(1));
    }

    public static TheoryData<uint, int, int, bool, bool, float, float> Messages => new()
    {
        // message, x, y in the client area of 400 × 200, then: is a button event, is a press, fractions
        { WindowsButtonSource.LeftButtonDown, 100, 50, true, true, 0.25f, 0.25f },
        { WindowsButtonSource.LeftButtonUp, 400, 200, true, false, 1f, 1f },
        { WindowsButtonSource.LeftButtonDoubleClick, 0, 0, true, true, 0f, 0f },
        // Released outside the window while the mouse is captured: left of and above the client area.
        { WindowsButtonSource.LeftButtonUp, -40, -20, true, false, -0.1f, -0.1f },
        { 0x0200 /* mouse move */, 10, 10, false, false, 0f, 0f },
        { 0x0204 /* right button down */, 10, 10, false, false, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void Windows_messages_of_the_left_button_become_presses_and_releases_at_their_place(uint message, int x, int y, bool isButton, bool down, float fx, float fy)
    {
        nint lParam = (nint)(((y & 0xFFFF) << 16) | (x & 0xFFFF));

        Assert.Equal(isButton, WindowsButtonSource.Translate(message, lParam, 400, 200, out var e));
        if (!isButton) return;
        Assert.Equal(down, e.Down);
        Assert.Equal(fx, e.X, 4);
        Assert.Equal(fy, e.Y, 4);
    }
}
