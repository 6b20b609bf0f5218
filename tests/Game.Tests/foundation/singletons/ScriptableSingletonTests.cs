/*
 * Checks that ScriptableSingleton reads its asset from KerrowData under the class name without its
 * namespace, and keeps the loaded object for later reads. When there is no asset, it supplies an
 * object holding the field defaults. Each test has its own settings class, because an instance
 * cached for a class would otherwise carry over into the other test.
 */
using Quillo.Game.Tests.Foundation.Singletons.Settings;

namespace Quillo.Game.Tests.Foundation.Singletons
{
    public sealed class ScriptableSingletonTests
    {
        [Fact]
        public void The_asset_is_loaded_once_from_its_bare_class_name()
        {
            using var resources = new TempResources();
            resources.AddFile("KerrowData/ApplicationSettings",
                "{\"type\":\"Quillo.Game.Tests.Foundation.Singletons.Settings.ApplicationSettings\",\"cachePrefix\":\"QUILLO\"}");

            var settings = ApplicationSettings.Instance;
            // Replaces the asset with one that lacks cachePrefix; if Instance loaded again, QUILLO
            // would be lost.
            resources.AddFile("KerrowData/ApplicationSettings", "{\"type\":\"Quillo.Game.Tests.Foundation.Singletons.Settings.ApplicationSettings\"}");

            Assert.Equal("QUILLO", settings.cachePrefix);
            Assert.Same(settings, ApplicationSettings.Instance);
        }

        [Fact]
        public void A_missing_asset_gives_an_empty_one_with_its_defaults()
        {
            using var log = new LogCapture();
            using var resources = new TempResources();

            var settings = MissingSettings.Instance;

            Assert.Equal("default", settings.value);
            Assert.Same(settings, MissingSettings.Instance);
            // A missing asset is an accepted case, so nothing is logged.
            Assert.Empty(log.Lines);
        }
    }
}

namespace Quillo.Game.Tests.Foundation.Singletons.Settings
{
    public sealed class ApplicationSettings : Tolvar.Tools.Singletons.ScriptableSingleton<ApplicationSettings>
    {
        public string cachePrefix = "";
    }

    public sealed class MissingSettings : Tolvar.Tools.Singletons.ScriptableSingleton<MissingSettings>
    {
        public string value = "default";
    }
}
