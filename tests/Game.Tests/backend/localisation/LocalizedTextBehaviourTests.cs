/*
 * Checks LocalizedTextBehaviour, the component that writes a key's translation into the UIText or
 * TextRenderer on its own scene object. A test that needs translations calls LoadTranslations
 * first, then builds an object through Label and runs one frame, because the label picks up its
 * text during that frame. The translations sit behind the static LocalizedTranslate, so the label
 * finds them without being handed a reference. BackendWorld supplies the packaged files, the
 * frames and the captured log, and is made anew for each test case.
 */
using System.Globalization;
using Quillo.Engine.Drawing;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Tolvar.Services.DevTools.Language;

namespace Quillo.Game.Tests.Backend.Localisation;

public sealed class LocalizedTextBehaviourTests : IDisposable
{
    /// <summary>
    /// The entry "level" holds a usable {0} placeholder, while {x} in "odd" is rejected by .NET
    /// formatting, where a placeholder must start with a number.
    /// </summary>
    private const string Document = "{\"level\":{\"en\":\"Level {0}\",\"fr\":\"Niveau {0}\"},\"play\":{\"en\":\"Play\"},\"odd\":{\"en\":\"Odd {x}\"}}";

    private readonly BackendWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData("en-US", TEXTCASE_TYPE.ORIGINAL_CASE, "Level 12")]
    [InlineData("en-US", TEXTCASE_TYPE.UPPER_CASE, "LEVEL 12")]
    [InlineData("fr-FR", TEXTCASE_TYPE.LOWER_CASE, "niveau 12")]
    public void A_label_shows_its_keys_text_with_the_value_in_the_chosen_case(string culture, TEXTCASE_TYPE caseType, string shown)
    {
        LoadTranslations();
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);
        var label = Label<UIText>("level", usesValue: true, caseType);
        label.DefaultValue = "1";

        world.RunFrames(1);
        // The value changes after the label has started, so the text must be written again:
        // "Niveau {0}" becomes "Niveau 12", then "niveau 12" in lower case, and the default "1" is
        // gone.
        label.SetValue(12);

        Assert.Equal(shown, label.GetComponent<UIText>()!.text);
        Assert.Equal("12", label.EndedValue);
    }

    [Fact]
    public void A_world_text_takes_the_text_and_the_sorting_layer()
    {
        LoadTranslations();
        var label = Label<TextRenderer>("play");
        label.MeshLabelSortingLayer = "Front";

        world.RunFrames(1);

        var mesh = label.GetComponent<TextRenderer>()!;
        Assert.Equal(("Play", "Front", false), (mesh.text, mesh.sortingLayer, label.isText));
    }

    [Fact]
    public void Without_translations_the_label_keeps_its_text_and_the_value_is_still_kept()
    {
        var label = Label<UIText>("play");
        label.GetComponent<UIText>()!.text = "given";

        world.RunFrames(1);
        // No translations were loaded, so neither the start nor this later change may overwrite
        // "given", yet the value must still be readable.
        label.EndedValue = "5";

        Assert.Equal(("given", "5"), (label.GetComponent<UIText>()!.text, label.EndedValue));
    }

    [Fact]
    public void A_text_that_is_not_a_format_is_shown_as_written()
    {
        LoadTranslations();
        var label = Label<UIText>("odd", usesValue: true);

        world.RunFrames(1);

        // Formatting "Odd {x}" fails, so the raw text is shown, and the failure surfaces as one
        // warning rather than an exception.
        Assert.Equal("Odd {x}", label.GetComponent<UIText>()!.text);
        Assert.Single(world.Logged(LogLevel.Warning));
    }

    [Fact]
    public void A_label_on_an_object_without_a_text_fails_at_start()
    {
        LoadTranslations();
        var label = new SceneObject("Bare").AddComponent<LocalizedTextBehaviour>();
        label.LocalizedKey = "play";

        world.RunFrames(1);

        // The failure happens inside the frame and reaches the test through the error log, not as
        // a thrown exception.
        Assert.Contains(world.Logged(LogLevel.Error), line => line.Contains("needs a UI text label or a text mesh"));
        Assert.Null(label.text);
    }

    private void LoadTranslations()
    {
        // The document must exist before the load reads it. Init only starts that load, so three
        // frames are run to let it finish.
        world.WritePackaged("texts.json", Document);
        LocalizedTranslate.Init(null, "texts.json");
        world.RunFrames(3);
    }

    /// <summary>
    /// Adds the text component before the behaviour and sets the key, value flag and case before
    /// any frame runs, so the label finds them all when it starts.
    /// </summary>
    private static LocalizedTextBehaviour Label<TText>(string key, bool usesValue = false, TEXTCASE_TYPE caseType = TEXTCASE_TYPE.ORIGINAL_CASE)
        where TText : Component, new()
    {
        var holder = new SceneObject("Label");
        holder.AddComponent<TText>();
        var label = holder.AddComponent<LocalizedTextBehaviour>();
        label.LocalizedKey = key;
        label.UsesEndedValue = usesValue;
        label.CaseType = caseType;
        return label;
    }
}
