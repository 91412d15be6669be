// Windows, the sound device and the packaged app: the full tier only.
[assembly: AssemblyTrait("Tier", "Slow")]
