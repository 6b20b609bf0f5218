using Quillo.Engine.Scene;
using Quillo.Engine.UI;

namespace Tolvar.Tools.UI;

// Shows a progressor as a filled image and a "progress / max" text; either may be left out.
public sealed class ProgressBarComponent : Component
{
    public UIImage? ProgressContent;
    public UIText? ProgressText;

    // The progressor last shown.
    public IProgressor? Progressor { get; private set; }

    public void Init(IProgressor progressor)
    {
        Progressor = progressor;
        if (ProgressContent is not null) ProgressContent.FillAmount = progressor.Ratio;
        if (ProgressText is not null) ProgressText.text = progressor.Progress + " / " + progressor.Max;
    }
}
