using System.Diagnostics;

namespace Kelmoor.Platform;

// The tree belongs to the main thread: work on other threads hands its results back through the runtime's
// context (an await resumes there). Debug builds check it wherever the tree or a drawing changes.
public sealed partial class Node
{
    [Conditional("DEBUG")]
    internal static void CheckMainThread()
    {
        if (Runtime.TryCurrent is { } rt && !rt.Context.IsMainThread)
        {
            throw new InvalidOperationException(
                "A node was changed off the main thread; hand results of other threads back to it (await, or post to the runtime's context).");
        }
    }
}
