namespace Tolvar.Services.MetaGame.Money;

// The cause sent with a transaction.
public enum TransactionSource
{
    NONE = 0,
    GIFT = 1,
    PAYMENT = 2,
}
