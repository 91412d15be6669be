namespace Kelmoor.Tests.Support;

/// <summary>Tests that change what the whole process shares (the console's writers): alone, after the others.</summary>
[CollectionDefinition("process", DisableParallelization = true)]
public sealed class ProcessCollection;
