using System.Globalization;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;

// The label of the race end page's multiplier button: each time it shows, the race moves on to its
// next medal multiplier and the label says which ("x2").
public sealed class RewardedMultiplierTextSetter : Component
{
    public UIText? text;

    protected override void OnEnabled()
    {
        var race = RaceGhostsManager.Instance;
        if (race is null) return;
        race.IncrementRewardedMultiplier();
        text ??= GetComponent<UIText>();
        if (text is not null) text.text = "x" + race.GetRewardedMultiplier().ToString(CultureInfo.InvariantCulture);
    }
}
