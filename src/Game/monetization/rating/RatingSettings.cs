using Tolvar.Tools.Singletons;

namespace Tolvar.Services.MetaGame.Rating;

// The web host of the Android store, whose page of the app the rate prompt opens.
public sealed class RatingSettings : ScriptableSingleton<RatingSettings>
{
    public string storeHost = "play.google.com";
}
