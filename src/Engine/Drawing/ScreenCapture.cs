using Quillo.Engine.Hosting;

namespace Quillo.Engine.Drawing;

// Asks the host to write the frame being made as a PNG file once it is drawn. A window writes it;
// the headless host draws no pixels and only keeps the request.
public static class ScreenCapture
{
    public static void CaptureScreenshot(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("a screenshot needs a file name", nameof(path));
        Runtime.Require().RequestScreenshot(path);
    }
}
