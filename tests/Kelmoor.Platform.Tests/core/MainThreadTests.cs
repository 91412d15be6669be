/*
 * Runs each kind of tree change twice on a node of a running host: first from a second thread,
 * where it must throw, then from the test's own thread, where it must succeed.
 */
using Kelmoor.Platform;
using Kelmoor.Platform.Tests.Support;

namespace Kelmoor.Platform.Tests.Core;

/// <summary>Debug builds refuse changes to the tree from other threads, where they would race the frame.</summary>
public class MainThreadTests
{
    /// <summary>
    /// The keys double as the theory's case names, so a new entry here becomes a test case without
    /// further work.
    /// </summary>
    private static readonly Dictionary<string, Action<Node>> Changes = new()
    {
        ["new node"] = n => _ = new Node("Other", n),
        ["switched off"] = n => n.SetActive(false),
        ["moved to another parent"] = n => n.SetParent(null),
        ["reordered"] = n => n.SetAsFirstSibling(),
        ["resized"] = n => n.SizeDelta = new System.Numerics.Vector2(10, 10),
        ["component added"] = n => n.AddComponent<Label>(),
        ["drawing changed"] = n => n.InvalidateVisual(),
        ["destroyed"] = n => n.Destroy(),
    };

    public static TheoryData<string> ChangeNames => new(Changes.Keys);

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void A_change_to_a_node_off_the_main_thread_is_refused(string change)
    {
        using var f = new HostFixture();
        var node = f.Host.FindText("Open")!.Node;
        Exception? error = null;
        // The exception is caught inside the thread, since one that escapes a thread ends the
        // process. Join then makes sure error has been written before it is read.
        var other = new Thread(() => error = Record.Exception(() => Changes[change](node)));
        other.Start();
        other.Join();
        Assert.IsType<InvalidOperationException>(error);
        Assert.Contains("off the main thread", error.Message);

        // On the main thread the same change is fine.
        Changes[change](node);
    }
}
