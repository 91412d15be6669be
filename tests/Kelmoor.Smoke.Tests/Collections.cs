namespace Kelmoor.Smoke.Tests;

/// <summary>Windows that record the sound device and time their pictures: one at a time, beside the package test.</summary>
[CollectionDefinition("window")]
public sealed class WindowCollection;
