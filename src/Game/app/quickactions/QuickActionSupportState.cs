// How far the platform supports app-icon shortcuts.
public enum QuickActionSupportState
{
    NoSupport = 0,
    SoftwareSupport = 1,
    FullSupport = 2,
}
