/*
 * Drives a TextField in a headless world with taps and key presses, and checks both its stored
 * text and the label it shows. The constructor builds the field for each test with the text "7"
 * and a limit of 4 characters. Tests tap the face to start typing, then feed keys through Type,
 * which runs one frame per key.
 */
using System.Numerics;
using Quillo.Engine.Input;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;

namespace Quillo.Engine.Tests.UI;

public sealed class TextFieldTests : IDisposable
{
    private readonly UIWorld world = new();
    private readonly TextField field;

    public TextFieldTests()
    {
        var canvas = UIWorld.Canvas();
        var face = UIWorld.Element("Field", canvas, new Vector2(100, 100), new Vector2(400, 100));
        face.SceneObject.AddComponent<UIImage>();
        field = face.SceneObject.AddComponent<TextField>();
        field.textComponent = UIWorld.Element("Text", face, Vector2.Zero, new Vector2(400, 100)).SceneObject.AddComponent<UIText>();
        // The label covers the whole face, so it is left out of hit testing and taps land on the
        // face's image.
        field.textComponent.raycastTarget = false;
        field.characterLimit = 4;
        field.Text = "7";
        world.Host.RunFrame();
    }

    public void Dispose() => world.Dispose();

    private void Type(params Key[] keys)
    {
        foreach (var key in keys)
        {
            world.Host.Input.PressKey(key);
            world.Host.RunFrame();
        }
    }

    [Fact]
    public void Keys_type_only_after_a_tap_and_until_enter_within_the_character_limit()
    {
        Type(Key.Digit1);
        Assert.Equal("7", field.Text);

        world.Tap(300, 150);
        // Backspace empties "7", then "-4a " fills the limit of 4, so the 9 is dropped.
        Type(Key.Backspace, Key.Minus, Key.Digit4, Key.A, Key.Space, Key.Digit9);
        Assert.True(field.IsTyping);
        Assert.Equal("-4a ", field.Text);
        Assert.Equal("-4a |", field.textComponent!.text);

        // Enter ends the typing, so the Backspace after it must change nothing.
        Type(Key.Enter, Key.Backspace);

        Assert.False(field.IsTyping);
        Assert.Equal(("-4a ", "-4a "), (field.Text, field.textComponent.text));
    }

    [Fact]
    public void A_second_tap_ends_the_typing_and_switching_the_field_off_ends_it_too()
    {
        world.Tap(300, 150);
        world.Tap(300, 150);
        Assert.False(field.IsTyping);

        world.Tap(300, 150);
        // No frame runs between off and on, so the switch itself must end the typing and remove
        // the caret.
        field.SceneObject.SetActive(false);
        field.SceneObject.SetActive(true);

        Assert.False(field.IsTyping);
        Assert.Equal("7", field.textComponent!.text);
    }
}
