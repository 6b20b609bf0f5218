using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Tolvar.Services.MetaGame.Shop;

namespace Tolvar.Services.MetaGame.Money;

// An amount of one currency on screen: the amount, the currency's name and its logo, in the
// currency's colour or a colour of their own. The amount's text is written by whoever shows an
// amount (a wallet, a price); this component gives it its look.
public class AmountCurrencyComponent : Component
{
    public List<CurrencySetting> CurrencySettings = [];
    public bool ShowName;
    public Color CustomColor = Color.White;
    public bool AmountUseCustomColor;
    public UIText? CurrencyAmount;
    public bool NameUseCustomColor;
    public UIText? CurrencyName;
    public bool LogoUseCustomColor;
    public UIImage? CurrencyLogo;
    public CURRENCY Currency;

    protected override void OnStart() => Init();

    // Without a setting for the currency the logo and the colours stay as they are.
    public void Init()
    {
        CurrencyName?.SceneObject.SetActive(ShowName);
        var setting = GetActiveSettings();
        if (setting is null) return;
        if (CurrencyLogo is not null) CurrencyLogo.Sprite = setting.Logo;
        Paint(CurrencyAmount, AmountUseCustomColor, setting);
        Paint(CurrencyName, NameUseCustomColor, setting);
        Paint(CurrencyLogo, LogoUseCustomColor, setting);
    }

    public CurrencySetting? GetActiveSettings() => CurrencySettings.FirstOrDefault(setting => setting.Currency == Currency);

    private void Paint(UIGraphic? graphic, bool useCustomColor, CurrencySetting setting)
    {
        if (graphic is null) return;
        graphic.Color = useCustomColor ? CustomColor : setting.BaseColor;
    }
}
