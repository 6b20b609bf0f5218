using System.Globalization;
using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Tolvar.Tools.Logging;

namespace Tolvar.Services.DevTools.Language;

// Shows the localised text of one key in its object's label (a UI text, else a world text), with an
// optional value put into the text's {0} and an optional letter case. Until the translations exist
// the label keeps the text it was given.
public class LocalizedTextBehaviour : Component
{
    public string? LocalizedKey;
    public TEXTCASE_TYPE CaseType = TEXTCASE_TYPE.ORIGINAL_CASE;
    public bool UsesEndedValue;
    public string DefaultValue = "";
    public string MeshLabelSortingLayer = "";

    public bool isText = true;
    public UIText? text;
    public TextRenderer? textMesh;

    private string _endedValue = "";

    public string EndedValue
    {
        get => _endedValue;
        set
        {
            _endedValue = value;
            UpdateText();
        }
    }

    public void SetValue(object? value) => EndedValue = Convert.ToString(value, CultureInfo.CurrentCulture) ?? "";

    public void UpdateText()
    {
        if (!LocalizedTranslate.IsInitialized || (text is null && textMesh is null)) return;
        var label = WithCase(WithValue(LocalizedTranslate.GetLocalized(LocalizedKey ?? "")));
        if (isText) text!.text = label;
        else textMesh!.text = label;
    }

    protected override void OnStart()
    {
        text = GetComponent<UIText>();
        if (text is null)
        {
            textMesh = GetComponent<TextRenderer>()
                ?? throw new InvalidOperationException("LocalizedTextBehaviour on " + Name + " needs a UI text label or a text mesh to show its text.");
            isText = false;
            if (MeshLabelSortingLayer.Length > 0) textMesh.sortingLayer = MeshLabelSortingLayer;
        }
        EndedValue = DefaultValue;
    }

    // A text whose braces do not make a format is shown as it is written.
    private string WithValue(string label)
    {
        if (!UsesEndedValue) return label;
        try
        {
            return string.Format(CultureInfo.CurrentCulture, label, _endedValue);
        }
        catch (FormatException)
        {
            KerrowLog.LogWarning(KerrowLog.LogSource.Kerrow, "The text of " + LocalizedKey + " is not a format for one value:", label);
            return label;
        }
    }

    private string WithCase(string label) => CaseType switch
    {
        TEXTCASE_TYPE.UPPER_CASE => label.ToUpper(CultureInfo.CurrentCulture),
        TEXTCASE_TYPE.LOWER_CASE => label.ToLower(CultureInfo.CurrentCulture),
        _ => label,
    };
}
