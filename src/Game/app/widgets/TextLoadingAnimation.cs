using Quillo.Engine.Scene;
using Quillo.Engine.Time;
using Quillo.Engine.UI;

// A label that breathes while something loads: its text followed by 0 to 3 dots, one more each
// second of real time since the application started.
public sealed class TextLoadingAnimation : Component
{
    private static readonly string[] Dots = ["", ".", "..", "..."];

    public string text = "";
    public UIText? tmp;

    // The label's texts for 0 to 3 dots, made once; the frame only picks one.
    private string[] shown = [];
    private int shownDots = -1;

    protected override void OnCreated()
    {
        tmp = GetComponent<UIText>();
        text = tmp?.text ?? "";
        shown = new string[Dots.Length];
        for (var i = 0; i < Dots.Length; i++) shown[i] = text + Dots[i];
    }

    protected override void OnUpdate()
    {
        if (tmp is null) return;
        var dots = (int)(Time.RealtimeSinceStartupAsDouble % Dots.Length);
        if (dots == shownDots) return;
        shownDots = dots;
        tmp.text = shown[dots];
    }
}
