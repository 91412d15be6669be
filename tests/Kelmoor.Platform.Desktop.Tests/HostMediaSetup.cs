using System.Runtime.CompilerServices;
using Kelmoor.Platform.Desktop.Media;

namespace Kelmoor.Platform.Desktop.Tests;

internal static class HostMediaSetup
{
    // The tests decode with the desktop's ffmpeg, as the app does; a test's own runtime may register other media code.
    [ModuleInitializer]
    internal static void Install() => DesktopMedia.Install();
}
