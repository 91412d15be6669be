using Kelmoor.Desktop;
using Kelmoor.Platform.Desktop.Media;

// Commands without an app of their own (sync) decode through the same code.
DesktopMedia.Install();

return await KelmoorCommand.RunAsync(args);
