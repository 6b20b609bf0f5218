/*
 * Sets the UI culture and checks which language codes LanguageConverter derives for the local
 * texts and for the backend. Each test's Dispose puts the earlier culture back, so the change does
 * not leak into other tests.
 */
using System.Globalization;
using Tolvar.Services.DevTools.Language;

namespace Quillo.Game.Tests.Backend.Localisation;

public sealed class LanguageConverterTests : IDisposable
{
    private readonly CultureInfo previous = CultureInfo.CurrentUICulture;

    public void Dispose() => CultureInfo.CurrentUICulture = previous;

    /// <summary>
    /// The local code can differ from the culture's own: he gives iw and id gives in. Cultures such
    /// as sw-KE and the invariant one fall back to en. The backend code is fr for French and en for
    /// the other cases here.
    /// </summary>
    [Theory]
    [InlineData("fr-FR", "fr", "fr")]
    [InlineData("de-DE", "de", "en")]
    [InlineData("en-GB", "en", "en")]
    [InlineData("zh-CN", "en", "en")]
    [InlineData("zh", "zh", "en")]
    [InlineData("he-IL", "iw", "en")]
    [InlineData("id-ID", "in", "en")]
    [InlineData("be-BY", "by", "en")]
    [InlineData("nb-NO", "no", "en")]
    [InlineData("hr-HR", "sh", "en")]
    [InlineData("sl-SI", "sl", "en")]
    [InlineData("fo-FO", "fo", "en")]
    [InlineData("sw-KE", "en", "en")]
    [InlineData("", "en", "en")]
    public void The_device_language_gives_the_texts_code_and_the_backends_code(string culture, string local, string backend)
    {
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);

        Assert.Equal(local, LanguageConverter.GetFromDictionnary(true));
        Assert.Equal(local, LanguageConverter.GetSystemLanguageFormated());
        Assert.Equal(backend, LanguageConverter.GetSystemLanguageFormatedForBack());
    }

    [Fact]
    public void The_tables_hold_forty_one_and_two_languages()
    {
        // Fills both tables before they are read directly; true selects the local one, false the
        // backend's.
        LanguageConverter.Initialize();

        Assert.Equal(41, LanguageConverter.GetDictionary(true)!.Count);
        Assert.Equal(["French", "English"], LanguageConverter.GetDictionary(false)!.Keys);
    }
}
