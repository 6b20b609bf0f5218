using Tolvar.Tools.Logging;

namespace Tolvar.Services.ExternalServices.Analytics;

// The shop's analytics events. Until the analytics hub stands, an event is written as a plain line of
// the analytics log source: its name, then its parameters.
public static class ShopEvents
{
    public static void TryBuy(string item) => Send("try buy", ("item", item));

    public static void Bought(string item) => Send("buy", ("item", item));

    public static void FailBuy(string item, string reason) => Send("error buy", ("item", item), ("reason", reason));

    private static void Send(string eventName, params (string Name, string Value)[] parameters)
    {
        var values = new object?[parameters.Length];
        for (var i = 0; i < parameters.Length; i++) values[i] = parameters[i].Name + "=" + parameters[i].Value;
        KerrowLog.Log(KerrowLog.LogSource.Analytics, eventName, values);
    }
}
