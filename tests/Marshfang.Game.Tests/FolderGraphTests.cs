/*
 * Reads C# source as text, builds a graph of which folder uses which, and fails when the uses form
 * a cycle. One test reads the real source tree through FolderGraph.Read; the others pass small
 * invented sources straight to FolderGraph.FromFiles, the step both ways share. FromFiles turns
 * imports and qualified type names into edges, FindCycle searches those edges, and Describe turns
 * a found cycle into a message with the files to blame. It is pattern matching and not a compiler,
 * so the result is only as good as the regular expressions at the end.
 */
using System.Text.RegularExpressions;

namespace Marshfang.Game.Tests;

/// <summary>
/// The game's folders depend downward only. A folder (the first one under src/Marshfang.Game) uses another when
/// one of its files imports that folder's namespace or names one of its types with the folder in front
/// (<c>Hunt.Senses</c>, <c>Marshfang.Game.Hunt.Senses</c>).
/// </summary>
public sealed partial class FolderGraphTests
{
    /// <summary>
    /// Runs on the checked-out sources, so it needs the repository around the test binaries, not
    /// just the binaries.
    /// </summary>
    [Fact]
    public void The_game_folders_form_no_cycle()
    {
        var graph = FolderGraph.Read(Path.Combine(RepositoryRoot(), "src", "Marshfang.Game"));
        // An empty or nearly empty graph has no cycle either, so without this floor a wrong path
        // or a broken pattern would pass unnoticed.
        Assert.True(graph.Edges.Count > 20, $"the graph reads too little: {graph.Edges.Count} edges");
        var cycle = graph.FindCycle();
        // The message argument is evaluated even when the assertion holds, so Describe must be
        // kept away from a null cycle.
        Assert.True(cycle == null, cycle == null ? "" : "the game's folders form a cycle: " + graph.Describe(cycle));
    }

    [Theory]
    // An import in each direction.
    [InlineData("A/X.cs", "using Marshfang.Game.B;\nnamespace Marshfang.Game.A;\nclass X {}",
                "B/Y.cs", "using Marshfang.Game.A;\nnamespace Marshfang.Game.B;\nclass Y {}")]
    // A type named with its folder needs no import, and a sub-folder belongs to its folder.
    [InlineData("A/X.cs", "namespace Marshfang.Game.A;\nclass X { B.Y y; }",
                "B/Deep/Y.cs", "using Marshfang.Game.A;\nnamespace Marshfang.Game.B.Deep;\nclass Y {}")]
    [InlineData("A/X.cs", "namespace Marshfang.Game.A;\nclass X { Marshfang.Game.B.Y y; }",
                "B/Y.cs", "using static Marshfang.Game.A.X;\nnamespace Marshfang.Game.B;\nclass Y {}")]
    public void A_cycle_is_found_and_named(string pathA, string textA, string pathB, string textB)
    {
        // In each case A and B use each other, so FindCycle gives A, B, A and Describe gives "A ->
        // B (A/X.cs); B -> A (...)".
        var graph = FolderGraph.FromFiles(new Dictionary<string, string> { [pathA] = textA, [pathB] = textB });
        var cycle = graph.FindCycle();
        Assert.NotNull(cycle);
        string said = graph.Describe(cycle);
        Assert.Contains("A -> B", said);
        Assert.Contains("B -> A", said);
        Assert.Contains(pathA, said);
    }

    [Theory]
    // Downward only; a mention in a comment or a text, or of a type the folder does not have, is no use.
    [InlineData("namespace Marshfang.Game.A;\nclass X { B.Y y; }", "namespace Marshfang.Game.B;\nclass Y {}")]
    [InlineData("namespace Marshfang.Game.A;\nclass X { B.Y y; }",
                "namespace Marshfang.Game.B;\n// uses A.X\nclass Y { string s = \"A.X\"; A.Nothing n; }")]
    public void No_cycle_where_the_use_is_one_way(string textA, string textB)
    {
        var graph = FolderGraph.FromFiles(new Dictionary<string, string> { ["A/X.cs"] = textA, ["B/Y.cs"] = textB });
        Assert.Null(graph.FindCycle());
        // The one edge is A -> B from the B.Y field. It proves that the graph saw the real use and
        // did not pass by being empty.
        Assert.Single(graph.Edges);
    }

    /// <summary>
    /// Climbs from the test output directory until a parent holds the solution file, so the build
    /// configuration and the depth of the output path do not matter.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Marshfang.slnx"))) return dir.FullName;
        throw new InvalidOperationException("no Marshfang.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>The folders of the game and which uses which, with the files that make each use.</summary>
    private sealed partial class FolderGraph
    {
        /// <summary>
        /// One entry per ordered pair of folders, however many uses there are. The value holds the
        /// paths of the using files, in ordinal order so that messages stay the same between runs.
        /// </summary>
        public Dictionary<(string From, string To), SortedSet<string>> Edges { get; } = new();

        public static FolderGraph Read(string gameDirectory)
        {
            var files = new Dictionary<string, string>();
            foreach (var path in Directory.EnumerateFiles(gameDirectory, "*.cs", SearchOption.AllDirectories))
            {
                // Forward slashes on every platform, which the bin/ and obj/ prefixes below rely
                // on.
                var rel = Path.GetRelativePath(gameDirectory, path).Replace('\\', '/');
                if (rel.StartsWith("bin/", StringComparison.Ordinal) || rel.StartsWith("obj/", StringComparison.Ordinal)) continue;
                files[rel] = File.ReadAllText(path);
            }
            return FromFiles(files);
        }

        /// <summary>
        /// Works in two passes: the first collects the folder of each file and the types each
        /// folder declares, the second adds edges. They cannot be merged, because a qualified name
        /// may point to a folder whose files come later in the dictionary.
        /// </summary>
        public static FolderGraph FromFiles(IReadOnlyDictionary<string, string> files)
        {
            var graph = new FolderGraph();
            var folderOf = new Dictionary<string, string>();
            var types = new Dictionary<string, HashSet<string>>();
            foreach (var (path, text) in files)
            {
                var ns = NamespaceLine().Match(text);
                var folder = ns.Success ? FolderOf(ns.Groups[1].Value) : null;
                // A file with no namespace, or one directly in Marshfang.Game, belongs to no
                // folder and adds neither types nor edges.
                if (folder == null) continue;
                folderOf[path] = folder;
                if (!types.TryGetValue(folder, out var set)) types[folder] = set = new HashSet<string>();
                foreach (Match m in Declaration().Matches(CodeOnly(text))) set.Add(m.Groups[1].Value);
            }
            foreach (var (path, folder) in folderOf)
            {
                var text = files[path];
                // The namespace line splits the file: the text before it is searched for imports,
                // the text from it on for qualified names.
                int body = NamespaceLine().Match(text).Index;
                // An import counts without a look at the declared types. Uses within the same
                // folder are dropped, or a folder would form a cycle with itself.
                foreach (Match m in UsingLine().Matches(text[..body]))
                    if (FolderOf(m.Groups[1].Value) is { } to && to != folder) graph.Add(folder, to, path);
                foreach (Match m in Qualified().Matches(CodeOnly(text[body..])))
                {
                    string to = m.Groups[1].Value;
                    // Any Name.Name in code matches the pattern, such as Math.Max, so the first
                    // part must be a known folder and the second a type declared there.
                    if (to != folder && types.TryGetValue(to, out var set) && set.Contains(m.Groups[2].Value))
                        graph.Add(folder, to, path);
                }
            }
            return graph;
        }

        private void Add(string from, string to, string path)
        {
            if (!Edges.TryGetValue((from, to), out var set)) Edges[(from, to)] = set = new SortedSet<string>(StringComparer.Ordinal);
            set.Add(path);
        }

        /// <summary>The folders of one cycle in order (the first again at the end), or null.</summary>
        public List<string>? FindCycle()
        {
            // Targets and starting folders are sorted, so the same graph reports the same cycle
            // each time.
            var next = Edges.Keys.GroupBy(e => e.From).ToDictionary(g => g.Key, g => g.Select(e => e.To).Order(StringComparer.Ordinal).ToList());
            var state = new Dictionary<string, int>(); // 1 on the path, 2 done
            var path = new List<string>();
            // Depth-first search. The path list holds the chain from the start to the current
            // folder; the result is the cycle, or null when nothing reachable from v closes one.
            List<string>? Visit(string v)
            {
                state[v] = 1;
                path.Add(v);
                foreach (var w in next.GetValueOrDefault(v) ?? new List<string>())
                {
                    // Meeting a folder still on the path closes a cycle. The lead-in is cut off:
                    // with path A, B, C and C using B, the result is B, C, B.
                    if (state.GetValueOrDefault(w) == 1) return path.Skip(path.IndexOf(w)).Append(w).ToList();
                    if (state.GetValueOrDefault(w) == 0 && Visit(w) is { } found) return found;
                }
                // No cycle goes through v, so it leaves the path and is marked done; later visits
                // skip it, which keeps the search to one visit per folder.
                path.RemoveAt(path.Count - 1);
                state[v] = 2;
                return null;
            }
            // One start may not reach every folder, so each unvisited one gets its turn. Folders
            // that use nothing have no key here and cannot be part of a cycle.
            foreach (var v in next.Keys.Order(StringComparer.Ordinal))
                if (state.GetValueOrDefault(v) == 0 && Visit(v) is { } cycle) return cycle;
            return null;
        }

        /// <summary>
        /// Pairs each folder with its successor, so A, B, A gives A -&gt; B and B -&gt; A. Each
        /// pair must be an edge, or the lookup throws.
        /// </summary>
        public string Describe(List<string> cycle) =>
            string.Join("; ", cycle.Zip(cycle.Skip(1)).Select(e => $"{e.First} -> {e.Second} ({string.Join(", ", Edges[(e.First, e.Second)])})"));

        /// <summary>
        /// Takes the third part of the name: Marshfang.Game.Hunt.Senses gives Hunt, and
        /// Marshfang.Game alone gives null. Works for a type's full name too, as in a static
        /// import.
        /// </summary>
        private static string? FolderOf(string ns)
        {
            var parts = ns.Split('.');
            return parts.Length > 2 && parts[0] == "Marshfang" && parts[1] == "Game" ? parts[2] : null;
        }

        /// <summary>
        /// Comments go first, so that a quote inside one cannot pair up with a quote in code.
        /// Strings shrink to an empty pair of quotes, which hides names mentioned in them.
        /// </summary>
        private static string CodeOnly(string text) => Strings().Replace(LineComment().Replace(BlockComment().Replace(text, ""), ""), "\"\"");

        [GeneratedRegex(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline)]
        private static partial Regex NamespaceLine();

        /// <summary>
        /// Also accepts global, static and alias imports; the captured name is what follows the
        /// alias.
        /// </summary>
        [GeneratedRegex(@"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?([\w.]+)\s*;", RegexOptions.Multiline)]
        private static partial Regex UsingLine();

        /// <summary>
        /// The capital letter is needed: in "record struct P" the word after record is rejected,
        /// and the match on struct then yields P.
        /// </summary>
        [GeneratedRegex(@"\b(?:class|struct|enum|interface|record)\s+([A-Z]\w*)")]
        private static partial Regex Declaration();

        /// <summary>
        /// The lookbehind refuses a start in the middle of a longer dotted name, so in x.B.Y the
        /// B.Y part is not taken for a folder and its type.
        /// </summary>
        [GeneratedRegex(@"(?<![\w.])(?:Marshfang\.Game\.)?([A-Z]\w*)\.([A-Z]\w*)")]
        private static partial Regex Qualified();

        [GeneratedRegex(@"/\*.*?\*/", RegexOptions.Singleline)]
        private static partial Regex BlockComment();

        [GeneratedRegex(@"//.*")]
        private static partial Regex LineComment();

        [GeneratedRegex(@"@?""(?:[^""\\\n]|\\.)*""")]
        private static partial Regex Strings();
    }
}
