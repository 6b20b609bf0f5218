using System.Numerics;
using Quillo.Engine.Drawing;
using Quillo.Engine.Input;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Tolvar.Services.Monetization;

// The debug console's overlay: the registered commands by path on a dark screen, the chosen
// command's variables below them (a number or a text is a text field: tapped, typed, and kept with
// Enter or a second tap; a flag toggles and a choice cycles at a click), a Run button, and Close.
// Escape closes it.
public sealed class DebugConsoleView : Component
{
    public const string ObjectName = "DebugConsole";
    public const int SortingOrder = 1300;

    private static readonly Color Backdrop = new(14, 16, 26);
    private static readonly Color Ink = new(235, 238, 245);
    private static readonly Color Muted = new(150, 160, 180);
    private static readonly Color Face = new(52, 62, 92);
    private static readonly Color Chosen = new(70, 110, 200);
    private static readonly Color Editing = new(200, 140, 40);
    private static readonly Color RunFace = new(46, 150, 90);
    private static readonly Color CloseFace = new(170, 60, 60);

    private readonly List<Button> commandButtons = new();
    private readonly List<Row> rows = new();
    private readonly List<SceneObject> rowObjects = new();
    private Transform? root;
    private UIText? commandTitle;
    private UIText? status;
    private int chosen = -1;

    // A variable's value on screen: a text field for what is typed, a button for the rest.
    private sealed class Row(ConsoleVariable variable, UIImage face, UIText label, TextField? field)
    {
        public ConsoleVariable Variable { get; } = variable;
        public UIImage Face { get; } = face;
        public UIText Label { get; } = label;
        public TextField? Field { get; } = field;
        public bool WasTyping { get; set; }
    }

    public static DebugConsoleView? Current { get; private set; }

    public string? ChosenPath => chosen >= 0 && chosen < DebugConsole.Commands.Count ? DebugConsole.Commands[chosen].Path : null;

    public string Status => status?.text ?? "";

    public static DebugConsoleView Open()
    {
        var canvas = OverlayBuilder.Canvas(ObjectName, SortingOrder);
        var view = canvas.SceneObject.AddComponent<DebugConsoleView>();
        view.Build(canvas.Transform);
        Current = view;
        return view;
    }

    public void Close()
    {
        if (Current == this) Current = null;
        if (!SceneObject.IsDestroyed) SceneObject.Destroy(SceneObject);
    }

    public void Choose(int index)
    {
        Commit();
        chosen = index;
        for (var i = 0; i < commandButtons.Count; i++) Tint(commandButtons[i], i == chosen ? Chosen : Face);
        var command = DebugConsole.Commands[index];
        if (commandTitle is not null) commandTitle.text = command.Path;
        BuildRows(ConsoleVariable.Of(command.Command));
        SetStatus("");
    }

    // A click on a flag or a choice: the flag toggles, the choice takes its next name.
    public void Click(int row)
    {
        Commit();
        var variable = rows[row].Variable;
        if (variable.IsFlag) variable.Toggle();
        else variable.Cycle();
        Refresh();
    }

    public void Run()
    {
        Commit();
        if (chosen < 0) return;
        var (path, command) = DebugConsole.Commands[chosen];
        command.Execute();
        SetStatus("Ran " + path);
    }

    protected override void OnUpdate()
    {
        if (Input.GetKeyUp(Key.Back))
        {
            Close();
            return;
        }
        foreach (var row in rows)
        {
            var isTyping = row.Field?.IsTyping ?? false;
            if (row.WasTyping && !isTyping) Keep(row);
            row.WasTyping = isTyping;
        }
        Refresh();
    }

    protected override void OnDestroyed()
    {
        if (Current == this) Current = null;
    }

    // Ends any typing and keeps what was typed, also typing ended this frame and not kept yet.
    private void Commit()
    {
        foreach (var row in rows)
        {
            if (row.Field is not { } field || !(field.IsTyping || row.WasTyping)) continue;
            field.EndTyping();
            row.WasTyping = false;
            Keep(row);
        }
        Refresh();
    }

    // Writes the typed text into the variable; a text that is no value of its kind is said on the
    // status line and leaves the variable as it was. The field then shows the value as it stands.
    private void Keep(Row row)
    {
        var typed = row.Field!.Text;
        if (!row.Variable.TrySetText(typed)) SetStatus("Not a value for " + row.Variable.Name + ": " + typed);
        row.Field.Text = row.Variable.Text;
    }

    private void Build(Transform canvas)
    {
        root = canvas;
        OverlayBuilder.Panel(canvas, "Backdrop", Vector2.Zero, OverlayBuilder.ScreenSize, Backdrop);
        var title = OverlayBuilder.Text(canvas, "Title", new Vector2(40, 50), new Vector2(700, 110), "DEBUG CONSOLE", 64f, Ink);
        title.alignment = UIAlignment.MiddleLeft;
        var close = OverlayBuilder.Button(canvas, "CloseButton", new Vector2(800, 50), new Vector2(240, 110), CloseFace, "Close", Ink, Close);
        // The screens' back key finds the console as the topmost pop-up, so the page under it never
        // hears the key that closes it (in a scene without screens, the console's own Escape does).
        canvas.SceneObject.AddComponent<BackKeyTarget>().button = close;
        var commands = DebugConsole.Commands;
        for (var i = 0; i < commands.Count; i++)
        {
            var index = i;
            var button = OverlayBuilder.Button(canvas, "Command" + i, new Vector2(40, 200 + i * 125), new Vector2(1000, 105), Face, commands[i].Path, Ink, () => Choose(index));
            commandButtons.Add(button);
        }
        var below = 200 + Math.Max(1, commands.Count) * 125 + 40;
        commandTitle = OverlayBuilder.Text(canvas, "CommandTitle", new Vector2(40, below), new Vector2(1000, 90), "Choose a command", 52f, Muted);
        commandTitle.alignment = UIAlignment.MiddleLeft;
        OverlayBuilder.Button(canvas, "RunButton", new Vector2(40, 1600), new Vector2(1000, 140), RunFace, "Run", Ink, Run);
        status = OverlayBuilder.Text(canvas, "Status", new Vector2(40, 1770), new Vector2(1000, 100), "", 44f, Muted);
        if (commands.Count > 0) Choose(0);
    }

    private void BuildRows(IReadOnlyList<ConsoleVariable> variables)
    {
        foreach (var row in rowObjects) SceneObject.Destroy(row);
        rowObjects.Clear();
        rows.Clear();
        if (root is null) return;
        var top = 200 + Math.Max(1, DebugConsole.Commands.Count) * 125 + 150;
        for (var i = 0; i < variables.Count; i++)
        {
            var index = i;
            var y = top + i * 140;
            var name = OverlayBuilder.Text(root, "Variable" + i, new Vector2(40, y), new Vector2(440, 120), variables[i].Name, 48f, Ink);
            name.alignment = UIAlignment.MiddleLeft;
            var row = variables[i].IsTyped ? TypedRow(variables[i], i, y) : ClickedRow(variables[i], i, y, () => Click(index));
            rowObjects.Add(name.SceneObject);
            rowObjects.Add(row.Face.SceneObject);
            rows.Add(row);
        }
    }

    private Row TypedRow(ConsoleVariable variable, int index, int y)
    {
        var face = OverlayBuilder.Panel(root!, "Value" + index, new Vector2(500, y), new Vector2(540, 120), Face);
        var label = OverlayBuilder.Text(face.Transform, "Label", Vector2.Zero, new Vector2(540, 120), "", 60f, Ink);
        var field = face.SceneObject.AddComponent<TextField>();
        field.textComponent = label;
        field.Text = variable.Text;
        return new Row(variable, face, label, field);
    }

    private Row ClickedRow(ConsoleVariable variable, int index, int y, Action onClick)
    {
        var button = OverlayBuilder.Button(root!, "Value" + index, new Vector2(500, y), new Vector2(540, 120), Face, variable.Text, Ink, onClick);
        var label = button.Transform.Find("Label")!.SceneObject.GetComponent<UIText>()!;
        return new Row(variable, (UIImage)button.targetGraphic!, label, null);
    }

    // Typed fields show their own text; the others show their variable's value.
    private void Refresh()
    {
        foreach (var row in rows)
        {
            var isTyping = row.Field?.IsTyping ?? false;
            if (row.Field is null) row.Label.text = row.Variable.Text;
            row.Face.Color = isTyping ? Editing : Face;
        }
    }

    private void SetStatus(string text)
    {
        if (status is not null) status.text = text;
    }

    private static void Tint(Button button, Color color)
    {
        if (button.targetGraphic is not null) button.targetGraphic.Color = color;
    }
}
