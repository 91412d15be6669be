namespace Kelmoor.Platform.Desktop.Tests;

/// <summary>The sound device and the process's environment (DISPLAY, PATH): one test at a time.</summary>
[CollectionDefinition("desktop", DisableParallelization = true)]
public sealed class DesktopCollection;
