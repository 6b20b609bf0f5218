namespace Quillo.Engine.Device;

// How the running app was installed, in the kinds a phone's store tells apart.
public enum InstallMode
{
    Unknown = 0,
    Store = 1,
    DeveloperBuild = 2,
    Adhoc = 3,
    Enterprise = 4,
    Editor = 5,
}
