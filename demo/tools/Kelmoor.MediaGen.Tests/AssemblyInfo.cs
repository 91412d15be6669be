// ffmpeg encodes are heavy and already multi-threaded; running them side by side only slows each down.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
