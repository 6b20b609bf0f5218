/*
 * Builds a modal pop-up in code and reports which button was pressed. Show creates a canvas,
 * stores where the answer must go, lays out the texts and adds one button per answer. Each button
 * calls Press with its position in the answers array, and Press destroys the pop-up and hands that
 * index to NativePopUpPlugin.Answer. The order of the answers is thus part of the contract with
 * the receiver.
 */
using System.Numerics;
using System.Text;
using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Tolvar.Services.Monetization;

namespace Tolvar.Services.MetaGame.Rating;

// A native pop-up as the plug-in stand-in draws it: a title, a message and one button per answer,
// over a dimmed game. A pressed button closes it and answers with its index.
public sealed class NativeDialog : Component
{
    public const string ObjectName = "NativePopUp";
    public const int SortingOrder = 1100;
    private const int LineLength = 30;

    private static readonly Color Dim = new(0, 0, 0, 170);
    private static readonly Color Sheet = new(250, 250, 252);
    private static readonly Color Ink = new(30, 32, 40);
    private static readonly Color Accent = new(40, 110, 220);

    private readonly List<Button> buttons = new();
    private string answerObject = "";
    private string answerOperation = "";

    public IReadOnlyList<Button> Buttons => buttons;

    public static NativeDialog Show(string answerObject, string answerOperation, string title, string message, params string[] answers)
    {
        var canvas = OverlayBuilder.Canvas(ObjectName, SortingOrder);
        // A scene change while the pop-up is open must not remove it, or its answer would never be
        // sent.
        SceneObject.KeepAcrossLoads(canvas.SceneObject);
        var dialog = canvas.SceneObject.AddComponent<NativeDialog>();
        dialog.answerObject = answerObject;
        dialog.answerOperation = answerOperation;
        var root = canvas.Transform;
        var top = 560f;
        // The sheet grows with the 150 step between buttons: three answers give 870, and the last
        // button ends at 390 + 300 + 120 = 810 below the top, leaving a margin of 60.
        var height = 420f + answers.Length * 150f;
        OverlayBuilder.Panel(root, "Dim", Vector2.Zero, OverlayBuilder.ScreenSize, Dim);
        OverlayBuilder.Panel(root, "Sheet", new Vector2(100, top), new Vector2(880, height), Sheet);
        OverlayBuilder.Text(root, "Title", new Vector2(100, top + 40), new Vector2(880, 100), title, 64f, Ink);
        OverlayBuilder.Text(root, "Message", new Vector2(140, top + 150), new Vector2(800, 200), Wrap(message), 44f, Ink);
        for (var i = 0; i < answers.Length; i++)
        {
            // The lambda needs its own copy, because the loop variable is shared and would equal
            // answers.Length by the time a button is pressed.
            var index = i;
            var position = new Vector2(160, top + 390 + i * 150);
            dialog.buttons.Add(OverlayBuilder.Button(root, "Answer" + i, position, new Vector2(760, 120), Accent, answers[i], Sheet, () => dialog.Press(index)));
        }
        // The back key answers as a phone's does: "later" or "no" (the second answer), or the only one.
        if (answers.Length > 0) canvas.SceneObject.AddComponent<BackKeyTarget>().button = dialog.buttons[Math.Min(1, answers.Length - 1)];
        return dialog;
    }

    public void Press(int index)
    {
        // A destroyed object can linger as pending, so a second press is dropped here and just one
        // answer goes out.
        if (SceneObject.IsDestroyPending || SceneObject.IsDestroyed) return;
        Destroy(SceneObject);
        NativePopUpPlugin.Answer(answerObject, answerOperation, index);
    }

    // The label draws no line breaks of its own.
    private static string Wrap(string text)
    {
        var wrapped = new StringBuilder();
        var lineLength = 0;
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The 1 is the joining space: after 24 characters a five-letter word fits exactly
            // (30), while a six-letter one makes 31 and starts a new line. A word longer than the
            // limit is kept whole on its own line.
            if (lineLength > 0 && lineLength + 1 + word.Length > LineLength)
            {
                wrapped.Append('\n');
                lineLength = 0;
            }
            else if (lineLength > 0)
            {
                wrapped.Append(' ');
                lineLength++;
            }
            wrapped.Append(word);
            lineLength += word.Length;
        }
        return wrapped.ToString();
    }
}
