using System.Globalization;
using Tolvar.Services.MetaGame.Shop;
using Tolvar.Tools.Events;
using Tolvar.Tools.Logging;

namespace Tolvar.Services.MetaGame.Money;

// Shows the balance of one currency and follows every change of it: each wallet event of the
// currency reads the wallet again. It listens from its creation to its destruction.
public class WalletComponent : ComponentListenerRef
{
    public CURRENCY Currency;
    public AmountCurrencyComponent? AmountCurrencyComponent;

    // Before any display starts, so the display takes this wallet's currency.
    protected override void OnCreated()
    {
        if (AmountCurrencyComponent is not null) AmountCurrencyComponent.Currency = Currency;
        Refresh();
        EventDispatcher.Listen<WalletView>(this, MoneyController.WalletChangedEvent(Currency), _ => Refresh());
    }

    // A failed read keeps the text shown before.
    public void Refresh()
    {
        if (AmountCurrencyComponent is null) return;
        var display = AmountCurrencyComponent;
        MoneyController.GetWallet(Currency)
            .Then(view =>
            {
                if (display.CurrencyAmount is not null) display.CurrencyAmount.text = view.Amount.ToString(CultureInfo.InvariantCulture);
                if (display.CurrencyName is not null) display.CurrencyName.text = view.Currency.ToString();
            })
            .Catch(error => KerrowLog.Log(KerrowLog.LogSource.Shop, "Cannot show the " + Currency + " wallet:", error.Message));
    }
}
