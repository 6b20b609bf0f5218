// The bridge to the platform's app-icon shortcut service. A desktop has none: nothing is
// published, and the opening action is the one the command line gave (--quick-action TYPE), set
// before the game starts as a launcher's action would be.
public static class QuickActionsPlugin
{
    public static QuickAction? shortcut;

    public static QuickAction? GetShortcut() => shortcut;

    public static QuickActionSupportState GetSupportState() => QuickActionSupportState.NoSupport;

    public static void ClearShortcut() => shortcut = null;

    public static DynamicShortcutList SetDynamicShortcuts(DynamicShortcutList list) => new();

    public static DynamicShortcutList GetDynamicShortcuts() => new();
}
