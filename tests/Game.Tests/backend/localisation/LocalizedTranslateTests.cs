/*
 * Checks LocalizedTranslate, a static front to a single translation service. Init creates the
 * service from a backend route or a packaged path and starts loading; GetLocalized then looks up a
 * key and falls back from the wanted language to English and finally to the key itself. Loading
 * takes frames, so tests run the world between Init and the lookups they expect to succeed.
 * Because the service is static, a second Init returns the existing one.
 */
using System.Globalization;
using Tolvar.Services.DevTools.Language;

namespace Quillo.Game.Tests.Backend.Localisation;

public sealed class LocalizedTranslateTests : IDisposable
{
    /// <summary>
    /// Mixes the shapes a document can have: a direct entry, entries nested one and two levels
    /// deep, a number where an object is expected, and an entry without any language.
    /// </summary>
    private const string Document =
        "{\"play\":{\"en\":\"Play\",\"fr\":\"Jouer\"},\"menu\":{\"quit\":{\"en\":\"Quit\"},\"options\":{\"sound\":{\"en\":\"Sound\"}}},\"broken\":3,\"empty\":{}}";

    private readonly BackendWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// A nested entry is keyed by its nearest parent only: "sound" inside "options" inside "menu"
    /// becomes options_sound, so menu_options_sound is unknown and answers itself. German is absent
    /// from the document, which makes the de-DE rows fall back to English.
    /// </summary>
    [Theory]
    [InlineData("fr-FR", "play", "Jouer")]
    [InlineData("de-DE", "play", "Play")]
    [InlineData("de-DE", "menu_quit", "Quit")]
    [InlineData("de-DE", "options_sound", "Sound")]
    [InlineData("de-DE", "menu_options_sound", "menu_options_sound")]
    [InlineData("fr-FR", "unknown", "unknown")]
    [InlineData("fr-FR", "empty", "empty")]
    public void A_key_answers_its_text_in_the_device_language_then_in_english_else_itself(string culture, string key, string text)
    {
        Load(Document);
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);

        Assert.Equal(text, LocalizedTranslate.GetLocalized(key));
    }

    [Fact]
    public void A_language_asked_for_by_code_and_the_first_service_stays()
    {
        Load(Document);

        Assert.Equal("Jouer", LocalizedTranslate.GetLocalized("play", "fr"));
        Assert.Equal("Play", LocalizedTranslate.GetLocalized("play", "ja"));
        // Load has already created the service, so both calls return that same instance whatever
        // arguments they are given.
        Assert.Same(LocalizedTranslate.Init(null, "other.json"), LocalizedTranslate.Init("https://x", null));
    }

    [Fact]
    public void Before_the_service_exists_a_lookup_fails_and_without_route_or_path_none_is_made()
    {
        Assert.Null(LocalizedTranslate.Init(null, null));
        Assert.False(LocalizedTranslate.IsInitialized);

        // A missing service throws, unlike a missing key, which is answered with the key itself.
        Assert.Equal(LocalizedTranslate.NotInitialized, Assert.Throws<InvalidOperationException>(() => LocalizedTranslate.GetLocalized("play")).Message);
    }

    /// <summary>
    /// The null row writes no file at all. In the last row the nested "quit" flattens to menu_quit,
    /// which is already taken, so reading stops there: "play" was stored before the clash and
    /// stays, while "other" comes after it and is never reached.
    /// </summary>
    [Theory]
    [InlineData(null, "Cannot find")]
    [InlineData("no brackets at all", LocalizedTranslate.InvalidContent)]
    [InlineData("{\"play\":{\"en\":\"Play\"},\"menu_quit\":{\"en\":\"Quit\"},\"menu\":{\"quit\":{\"en\":\"Again\"}},\"other\":{\"en\":\"Other\"}}", "An item with the same key has already been added")]
    public void A_document_that_cannot_be_read_is_logged_and_the_entries_before_the_failure_stay(string? text, string logged)
    {
        world.ShowEveryLogLine();
        if (text is not null) world.WritePackaged("texts.json", text);

        LocalizedTranslate.Init(null, "texts.json");
        world.RunFrames(3);

        Assert.Contains(world.Log.Lines, line => line.Message.StartsWith("[kerrow]: ") && line.Message.Contains(logged));
        // Only the last document starts with a brace and gets as far as storing "play"; in the
        // other two rows the lookup answers its own key.
        Assert.Equal(text is null || !text.StartsWith('{') ? "play" : "Play", LocalizedTranslate.GetLocalized("play", "en"));
        Assert.Equal("other", LocalizedTranslate.GetLocalized("other", "en"));
    }

    [Fact]
    public void Until_the_document_is_read_every_lookup_answers_its_key()
    {
        world.WritePackaged("texts.json", Document);

        LocalizedTranslate.Init(null, "texts.json");

        // No frame has run since Init, so the service exists but is still empty, and the lookup
        // answers the key instead of throwing.
        Assert.Equal("play", LocalizedTranslate.GetLocalized("play", "en"));
        world.RunFrames(3);
        Assert.Equal("Play", LocalizedTranslate.GetLocalized("play", "en"));
    }

    [Fact]
    public void A_route_alone_loads_the_translations_from_the_backend()
    {
        world.Backend.Answer("/texts", "{\"status\":1,\"data\":{\"play\":{\"en\":\"Play online\"}}}");

        LocalizedTranslate.Init("https://" + world.Backend.Host + "/texts", null);
        // The lookup answers "play" until the response has been read, so a change in its answer
        // marks the end of the load.
        world.RunUntil(() => LocalizedTranslate.GetLocalized("play", "en") != "play");

        Assert.Equal("Play online", LocalizedTranslate.GetLocalized("play", "en"));
        Assert.Equal("Fill", Assert.Single(Assert.Single(world.Backend.Received).Fields.Keys));
    }

    [Fact]
    public void The_translations_of_one_entry_write_as_pairs()
    {
        var entry = new WordTranslation(Tolvar.Tools.Json.JSON.Parse("{\"en\":\"Play\",\"fr\":\"Jouer\"}")!.AsObject!);

        // Each pair is followed by a space, including the last one, so the trailing space belongs
        // to the expected text.
        Assert.Equal("{en, Play} {fr, Jouer} ", entry.ToString());
        Assert.Equal("Play", entry.TryGetTranslation("de"));
        Assert.Throws<NotImplementedException>(() => entry.ToJSON());
    }

    /// <summary>
    /// Packages the document and runs enough frames for it to be read, so callers can look up keys
    /// straight away.
    /// </summary>
    private void Load(string document)
    {
        world.WritePackaged("texts.json", document);
        LocalizedTranslate.Init(null, "texts.json");
        world.RunFrames(3);
    }
}
