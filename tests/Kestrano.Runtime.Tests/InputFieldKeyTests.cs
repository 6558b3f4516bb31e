/*
 * Checks how an input field reacts to typed text and keys depending on focus and on a held Alt
 * key. Field builds a canvas with one field and focuses it with a tap; the tests then send text
 * and keys through the host or straight into the engine's input.
 */
using System.Numerics;
using Kestrano.Runtime;

namespace Kestrano.Runtime.Tests;

public class InputFieldKeyTests
{
    /// <summary>
    /// Returns the field already focused, with a list that collects the text of each submit. The
    /// tap needs the step before it and is asserted, so a failed focus shows here and not later in
    /// a test.
    /// </summary>
    private static (Engine, HeadlessHost, InputField, List<string>) Field()
    {
        InputField? field = null;
        var (engine, host) = TestScenes.Create(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var o = s.CreateObject("field", canvas);
            o.Size = new Vector2(400, 100);
            field = o.AddComponent<InputField>();
        });
        var submitted = new List<string>();
        field!.Submitted += submitted.Add;
        host.Step();
        Assert.True(host.Tap(field.SceneObject));
        return (engine, host, field, submitted);
    }

    [Fact]
    public void Enter_submits_the_focused_field_but_alt_enter_does_not()
    {
        var (engine, host, field, submitted) = Field();
        host.Type("ab");

        engine.Input.PushKeyDown(Key.LeftAlt);
        host.PressKey(Key.Enter);
        engine.Input.PushKeyUp(Key.LeftAlt);
        // Lets the engine take in the release of Alt before Enter is pressed again.
        host.Step();
        Assert.Empty(submitted);

        host.PressKey(Key.Enter);
        Assert.Equal(new[] { "ab" }, submitted);
    }

    [Fact]
    public void A_blurred_field_takes_neither_text_nor_backspace()
    {
        var (engine, host, field, _) = Field();
        host.Type("abc");
        field.Blur();
        Assert.False(field.IsFocused);
        Assert.Null(engine.Input.FocusedField);

        host.Type("d");
        engine.Input.PushKeyDown(Key.Backspace);
        host.Step();
        Assert.Equal("abc", field.Text);
    }
}
