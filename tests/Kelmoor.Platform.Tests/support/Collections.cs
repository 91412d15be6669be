namespace Kelmoor.Platform.Tests.Support;

/// <summary>Tests that change what the whole process shares (the console's writers, the log's echo): alone, after the others.</summary>
[CollectionDefinition("process", DisableParallelization = true)]
public sealed class ProcessCollection;
