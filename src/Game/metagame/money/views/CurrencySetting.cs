using Quillo.Engine.Drawing;
using Tolvar.Services.MetaGame.Shop;

namespace Tolvar.Services.MetaGame.Money;

// How one currency looks on screen: its colour and its logo.
[Serializable]
public class CurrencySetting
{
    public CURRENCY Currency;
    public Color BaseColor = Color.White;
    public Sprite? Logo;
}
