/*
 * Reads the game's source files as text and fails when a folder uses another of its own layer or a
 * higher one. FoldersUsedBy turns one source text into a set of folder names by regular
 * expressions; the main test gathers those sets into a graph, lists each use that does not point
 * downwards, and asks FindLoop for a cycle. The scan and the loop search have tests of their own
 * on small made-up inputs. Layers is the one table that all of this is judged by.
 */
using System.Text.RegularExpressions;

namespace Blockhold.Game.Tests;

/// <summary>
/// The game's folders stand in layers: a folder may use only folders of lower layers. What a lower folder
/// needs from a higher one it gets through an event or an interface of its own that the higher one fills in.
/// </summary>
public partial class FolderLayersTests
{
    /// <summary>Lowest first. A new folder must be given its place here.</summary>
    public static readonly IReadOnlyDictionary<string, int> Layers = new Dictionary<string, int>
    {
        ["Voxels"] = 0, ["UI"] = 0, ["Session"] = 0,
        ["Inventories"] = 1, ["AI"] = 1,
        ["Players"] = 2,
        ["GameFlow"] = 3,
        ["Ads"] = 4, ["Saves"] = 4,
        ["Content"] = 5,
    };

    /// <summary>
    /// Literals are matched along with comments so that a // inside a string is taken as part of
    /// the string, not as the start of a comment. Singleline lets the dot run over line ends, which
    /// block comments need.
    /// </summary>
    [GeneratedRegex("""//[^\n]*|/\*.*?\*/|@"(?:[^"]|"")*"|"(?:\\.|[^"\\\n])*"|'(?:\\.|[^'\\\n])'""", RegexOptions.Singleline)]
    private static partial Regex CommentsAndLiterals();

    /// <summary>
    /// The lookbehind refuses a name that follows a dot or a word character, so UI in hud.UI.Thing
    /// is a member and not a folder. The optional prefixes make Blockhold.Game.Voxels.World,
    /// Game.Voxels.World and Voxels.World all yield Voxels.
    /// </summary>
    [GeneratedRegex(@"(?<![\w.])(?:Blockhold\.)?(?:Game\.)?(?<folder>[A-Z]\w*)\.(?=[A-Za-z_])")]
    private static partial Regex QualifiedName();

    [GeneratedRegex(@"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?Blockhold\.Game\.(?<folder>\w+)", RegexOptions.Multiline)]
    private static partial Regex UsingLine();

    /// <summary>The game folders a source text refers to, by its using lines and by qualified names outside comments and texts.</summary>
    public static SortedSet<string> FoldersUsedBy(string source)
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        // Names from using lines go in as they stand, without the check against Layers that
        // AddQualified makes.
        foreach (Match m in UsingLine().Matches(source)) found.Add(m.Groups["folder"].Value);
        // doc comments may name types in crefs; those count too
        foreach (Match m in Regex.Matches(source, "cref=\"(?<name>[^\"]+)\"")) AddQualified(m.Groups["name"].Value, found);
        // Must come after the cref scan, since it wipes out the doc comments in which crefs stand.
        // The space put in keeps the words on either side apart.
        string code = CommentsAndLiterals().Replace(source, " ");
        // Using lines are counted already, and a namespace line only says where the file itself
        // belongs, so both go before qualified names are looked for.
        code = Regex.Replace(code, @"^\s*(?:global\s+)?using[^;]*;", " ", RegexOptions.Multiline);
        code = Regex.Replace(code, @"^\s*namespace[^;{]*", " ", RegexOptions.Multiline);
        AddQualified(code, found);
        return found;
    }

    private static void AddQualified(string code, SortedSet<string> found)
    {
        foreach (Match m in QualifiedName().Matches(code))
        {
            string folder = m.Groups["folder"].Value;
            // The pattern fits any capitalised name before a dot, such as Math in Math.Max, so
            // only names listed in Layers are kept.
            if (Layers.ContainsKey(folder)) found.Add(folder);
        }
    }

    [Theory]
    [InlineData("using Blockhold.Game.Voxels;\nusing Blockhold.Engine.Core;", "Voxels")]
    [InlineData("using static Blockhold.Game.Session.GameMode;", "Session")]
    [InlineData("using V = Blockhold.Game.Voxels.World;", "Voxels")]
    [InlineData("var m = Game.Session.GameMode.Survival; var p = owner.GetComponent<AI.Player>();", "AI,Session")]
    [InlineData("float w = Blockhold.Game.Voxels.World.chunkSize;", "Voxels")]
    [InlineData("/// <see cref=\"Ads.AdsManager\"/>\nclass A { }", "Ads")]
    [InlineData("// Ads.AdsManager is told elsewhere\nvar s = \"UI.KeyBindings\"; var c = 'x';", "")]
    [InlineData("var x = hud.UI.Thing; var y = MyUI.Thing; var z = Math.Max(1, 2);", "")]
    public void The_scan_finds_using_lines_and_qualified_names_but_not_comments_texts_or_members(string source, string expected)
    {
        // The set sorts ordinally, so the expected names stand in that order and not in the order
        // of the source: Session comes first in the text, yet the result is "AI,Session".
        Assert.Equal(expected, string.Join(",", FoldersUsedBy(source)));
    }

    [Fact]
    public void Every_game_folder_has_a_layer_and_uses_only_lower_layers_with_no_loop()
    {
        string root = Path.Combine(RepositoryRoot(), "src", "Blockhold.Game");
        var edges = new Dictionary<string, SortedSet<string>>();
        // Breaches are gathered rather than asserted one by one, so a single run reports them all.
        var wrong = new List<string>();
        foreach (var dir in Directory.GetDirectories(root))
        {
            string folder = Path.GetFileName(dir);
            if (folder is "bin" or "obj") continue;
            if (!Layers.TryGetValue(folder, out int layer))
            {
                wrong.Add($"{folder} has no layer");
                continue;
            }
            var uses = edges[folder] = new SortedSet<string>(StringComparer.Ordinal);
            // Files in subfolders count towards the top folder they lie under.
            foreach (var file in Directory.GetFiles(dir, "*.cs", SearchOption.AllDirectories))
            {
                foreach (var used in FoldersUsedBy(File.ReadAllText(file)))
                {
                    // A folder may use itself; without this skip its own layer would count as not
                    // below itself.
                    if (used == folder) continue;
                    uses.Add(used);
                    // Equal layers are refused too: Inventories and AI are both 1, so neither may
                    // use the other.
                    if (Layers[used] >= layer) wrong.Add($"{Path.GetRelativePath(root, file)} uses {used} (layer {Layers[used]}, not below {layer})");
                }
            }
        }

        Assert.Null(FindLoop(edges));
        Assert.Empty(wrong);
    }

    /// <summary>One loop in the graph of folder uses, as "A → B → A", or null when there is none.</summary>
    public static string? FindLoop(IReadOnlyDictionary<string, SortedSet<string>> edges)
    {
        // No entry means not visited, 1 means on the current path, 2 means finished with no loop
        // reachable from it.
        var state = new Dictionary<string, int>();
        var path = new List<string>();
        foreach (var start in edges.Keys)
        {
            string? loop = Visit(start);
            if (loop is not null) return loop;
        }
        return null;

        string? Visit(string node)
        {
            if (state.GetValueOrDefault(node) == 2) return null;
            // Meeting a node of the current path closes a loop. The folders before it only led
            // there and are cut off: with the path A, B, C and B next, the result is "B → C → B".
            if (state.GetValueOrDefault(node) == 1) return string.Join(" → ", path.Skip(path.IndexOf(node)).Append(node));
            state[node] = 1;
            path.Add(node);
            // A folder that is used but has no entry of its own counts as using nothing.
            foreach (var next in edges.GetValueOrDefault(node) ?? [])
            {
                string? loop = Visit(next);
                if (loop is not null) return loop;
            }
            // The last entry is this node again, because each visit that found no loop has taken
            // its own off.
            path.RemoveAt(path.Count - 1);
            state[node] = 2;
            return null;
        }
    }

    [Fact]
    public void A_loop_is_named_by_its_folders()
    {
        var edges = new Dictionary<string, SortedSet<string>>
        {
            ["Voxels"] = new() { "Ads" },
            ["Ads"] = new() { "GameFlow" },
            ["GameFlow"] = new() { "AI" },
            ["AI"] = new() { "Voxels" },
            ["UI"] = new(),
        };
        // The walk starts at Voxels, so the loop is spelt from there; from another start the same
        // loop would read differently.
        Assert.Equal("Voxels → Ads → GameFlow → AI → Voxels", FindLoop(edges));
        edges["AI"].Clear();
        Assert.Null(FindLoop(edges));
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries until a folder holds the solution file; Parent is null
        // above the drive's root, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Blockhold.slnx"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException("the repository root was not found");
    }
}
