using Quillo.Engine.Content;
using Quillo.Engine.Resources;

namespace Tolvar.Services.Monetization;

// The settings asset of the ad service and of the consent pop-up, read from the resources; without
// one, an empty asset with the defaults serves.
public sealed class MonetizationConfig : SettingsAsset
{
    public static readonly string filePath = "Monetization";
    public static readonly string fileName = "MonetizationConfig";

    private static MonetizationConfig? instance;

    public AdsConfig Ads = new();
    public GDPRConfig Gdpr = new();

    // Which ad network runs: our simulation, or the adapter the ad manager discovers (the mediation
    // SDK's). The discovery itself never picks the simulation.
    public bool simulatedAds = true;

    public static MonetizationConfig Instance => instance ??= Resources.Load<MonetizationConfig>(filePath + "/" + fileName) ?? new MonetizationConfig();

    // A test, or a new start of the process, reads the settings again (or uses the ones given).
    internal static void Use(MonetizationConfig? config) => instance = config;
}
