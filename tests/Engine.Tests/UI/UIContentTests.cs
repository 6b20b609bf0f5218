/*
 * Loads a menu from JSON content, makes an instance of it and taps it, to check layout, property
 * values and stored button calls together. The test writes the JSON into a temporary packaged
 * folder, loads it as a template through Resources and instantiates that. Taps then go through the
 * pointer of UIWorld, so the content must work without any wiring in code.
 */
using System.Numerics;
using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;

namespace Quillo.Engine.Tests.UI;

// A menu written as a content file, the way designers make the game's pages.
public sealed class UIContentTests : IDisposable
{
    private const string Menu = """
        {
          "name": "Menu",
          "components": [{"type": "Canvas", "sortOrder": 2}, {"type": "ClickCounter"}],
          "children": [
            {"name": "Play", "components": [
              {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "anchoredPosition": [100, 200], "sizeDelta": [300, 120]},
              {"type": "UIImage", "color": "#3366FF", "fillAmount": 0.5},
              {"type": "Button", "onClick": [{"target": {"ref": "Menu", "type": "ClickCounter"}, "method": "Count"}]}
            ]},
            {"name": "Sound", "components": [
              {"type": "RectTransform", "anchorMin": [1, 0], "anchorMax": [1, 0], "pivot": [1, 0], "sizeDelta": [100, 100]},
              {"type": "UIImage"},
              {"type": "Toggle", "id": "SOUND", "isOn": true}
            ]}
          ]
        }
        """;

    private readonly UIWorld world = new();
    private readonly TempPackagedFolder packaged = new();

    public void Dispose()
    {
        world.Dispose();
        packaged.Dispose();
    }

    [Fact]
    public void A_menu_from_content_lays_out_and_its_button_calls_the_stored_method()
    {
        packaged.WriteResource("UI/Menu", Menu);
        var template = Engine.Resources.Resources.Load<SceneObject>("UI/Menu")!;
        var menu = SceneObject.Instantiate(template);
        var play = menu.Transform.Find("Play")!.SceneObject;
        var sound = menu.Transform.Find("Sound")!.SceneObject.GetComponent<Toggle>()!;

        // Play spans x 100 to 400 and y 200 to 320. Sound hangs from the right edge of the 1080
        // wide screen by its anchor and pivot, so it spans x 980 to 1080 and y 0 to 100.
        world.Tap(150, 250);
        world.Tap(1000, 50);

        // The count is read from the instance, so the stored "Menu" reference must lead to the
        // copy's own counter and not to the template's.
        Assert.Equal(1, menu.GetComponent<ClickCounter>()!.count);
        Assert.Equal(new Vector2(100, 200), play.GetComponent<RectTransform>()!.ScreenBounds.Min);
        Assert.Equal(new Color(0x33, 0x66, 0xFF), play.GetComponent<UIImage>()!.Color);
        Assert.Equal(0.5f, play.GetComponent<UIImage>()!.FillAmount);
        Assert.Equal("SOUND", sound.id);
        // The content starts the toggle on, so one tap turns it off.
        Assert.False(sound.IsOn);
    }

    private sealed class ClickCounter : Component
    {
        public int count;

        public void Count() => count++;
    }
}
