namespace Tolvar.Services.Medias;

public static partial class Media
{
    private static void ForgetBundlesForRestart()
    {
    }
}
