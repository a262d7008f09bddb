/*
 * Checks that ResourceStore finds files in a folder by name without extension, from a listing that
 * is renewed on Refresh, and treats a missing folder as an empty one.
 */
using Blockhold.Engine.Storage;

namespace Blockhold.Engine.Tests.Storage;

public class ResourceStoreTests
{
    [Fact]
    public void Resources_are_found_by_bare_name_among_binary_and_text_assets()
    {
        string dir = Path.Combine(Path.GetTempPath(), "blockhold-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Two files share one bare name; the binary one must win, so 1, 2, 3 is expected and
            // not 9.
            File.WriteAllBytes(Path.Combine(dir, "Chunk_0_0_0_10_6.bytes"), [1, 2, 3]);
            File.WriteAllBytes(Path.Combine(dir, "Chunk_0_0_0_10_6.txt"), [9]);
            // Leftovers of an interrupted write and files set aside as corrupt must not be taken
            // for the resource whose name they begin with.
            File.WriteAllBytes(Path.Combine(dir, "Chunk_1_0_0_10_6.bytes.tmp~"), [4]);
            File.WriteAllBytes(Path.Combine(dir, "Chunk_2_0_0_10_6.bytes.corrupt"), [5]);
            var store = new ResourceStore(dir);
            Assert.Equal([1, 2, 3], store.LoadBytes("Chunk_0_0_0_10_6", out _));
            Assert.Null(store.LoadBytes("Chunk_1_0_0_10_6", out _));
            Assert.Null(store.LoadBytes("Chunk_2_0_0_10_6", out _));

            File.WriteAllBytes(Path.Combine(dir, "Later.json"), [6]);
            Assert.False(store.TryGetPath("Later", out _), "the folder is listed once");
            // Without this call the new file stays unknown, since lookups use the earlier listing.
            store.Refresh();
            Assert.True(store.TryGetPath("Later", out _));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_missing_folder_holds_nothing()
    {
        var store = new ResourceStore(Path.Combine(Path.GetTempPath(), "blockhold-no-such-folder-" + Guid.NewGuid().ToString("N")));
        // Null bytes with a null error mean "not there", which callers can tell from a read that
        // failed.
        Assert.Null(store.LoadBytes("Anything", out string? error));
        Assert.Null(error);
    }
}
