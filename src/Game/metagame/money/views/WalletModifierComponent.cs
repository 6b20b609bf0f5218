using System.Globalization;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Tolvar.Services.MetaGame.Shop;

namespace Tolvar.Services.MetaGame.Money;

// A developer's wallet editor: the whole number typed in its input is earned when positive and
// paid when negative, each time its button is pressed.
public class WalletModifierComponent : Component
{
    public const string NotAWholeNumber = "The wallet editor takes a whole number, not: ";

    public UIText? CurrencyName;
    public TextField? AmountInput;
    public Button? AddButton;
    public CURRENCY Currency;

    protected override void OnStart()
    {
        if (CurrencyName is not null) CurrencyName.text = Currency.ToString();
        AddButton?.onClick.AddListener(Apply);
    }

    // An optional sign and digits; anything else, or a number past the wallet's range, changes nothing.
    private void Apply()
    {
        if (AmountInput is null) return;
        var typed = AmountInput.Text.Trim();
        if (!long.TryParse(typed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var amount) || Math.Abs(amount) > int.MaxValue)
        {
            EngineLog.Warning(NotAWholeNumber + typed);
            return;
        }
        if (amount == 0) return;
        var change = amount < 0 ? MoneyController.Pay(Currency, (int)-amount, TransactionSource.NONE) : MoneyController.Earn(Currency, (int)amount, TransactionSource.NONE);
        change.Catch(_ => { });
    }
}
