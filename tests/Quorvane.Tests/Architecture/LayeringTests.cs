/*
 * Checks the direction of dependencies in three ways: by the metadata of the built engine
 * assembly, by the text of the engine's source lines, and by compiling the app's sources in memory
 * and resolving the names used under tables/. The last two read the source tree below RepoRoot, so
 * they need the checkout and not just the test binaries. The paths from SourceFiles also become
 * the syntax trees' file paths, by which the third test tells the tables from the rest.
 */
using System.Reflection;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Quorvane.Tests.Architecture;

/// <summary>
/// The layers stay apart: the engine uses nothing of the app, and the reference tables (tables/)
/// use nothing of the app outside their own folder. The engine and the framework are below both.
/// </summary>
public class LayeringTests
{
    [Fact]
    public void EngineReferencesOnlyTheFramework()
    {
        var engine = typeof(Quorvane.Platform.Log).Assembly;
        // The compiler records a reference only when something of that assembly is used, so this
        // lists real uses, not what the project file names.
        var ours = engine.GetReferencedAssemblies()
            .Select(a => a.Name ?? "")
            .Where(n => !IsFramework(n))
            .ToList();
        Assert.Empty(ours);
    }

    /// <summary>
    /// A plain text search, so a match in a comment counts as well.
    /// </summary>
    [Fact]
    public void EngineSourcesNameNoAppNamespace()
    {
        // The assembly check cannot see a use through reflection or a type name in a string.
        var offenders = SourceFiles(Path.Combine(RepoRoot, "src", "Quorvane.Platform"))
            .Where(f => File.ReadLines(f).Any(line =>
                line.TrimStart().StartsWith("using Quorvane;", StringComparison.Ordinal) ||
                line.Contains("Quorvane.Desktop", StringComparison.Ordinal) ||
                line.Contains("\"Quorvane, ", StringComparison.Ordinal)))
            .Select(f => Path.GetRelativePath(RepoRoot, f))
            .ToList();
        Assert.Empty(offenders);
    }

    [Fact]
    public void TablesUseNothingOfTheAppOutsideTheirFolder()
    {
        var appRoot = Path.Combine(RepoRoot, "src", "Quorvane");
        // The trailing separator keeps a sibling such as "tables2" from matching the prefix.
        var tables = Path.Combine(appRoot, "tables") + Path.DirectorySeparatorChar;
        var trees = SourceFiles(appRoot)
            .Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), Options, f))
            .Append(CSharpSyntaxTree.ParseText(ImplicitUsings, Options, "implicit-usings.cs"))
            .ToList();
        var compilation = CSharpCompilation.Create("layering", trees, References(),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true,
                nullableContextOptions: NullableContextOptions.Enable));
        // CS8795: the other half of a partial method comes from a source generator (generated regexes).
        var errors = compilation.GetDiagnostics()
            .Where(d => d.Severity == DiagnosticSeverity.Error && d.Id != "CS8795").Take(5).ToList();
        // This must come before the walk below: a name that does not bind has no symbol and is
        // skipped there, so a broken compilation could pass as having no uses.
        Assert.True(errors.Count == 0, "the app's sources did not compile for the check: " + string.Join("; ", errors));

        var uses = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var tree in trees.Where(t => t.FilePath.StartsWith(tables, StringComparison.Ordinal)))
        {
            var model = compilation.GetSemanticModel(tree);
            // In A.B<C> the names A, B and C are each a node of their own and are checked
            // separately. Names in documentation comments are not visited.
            foreach (var node in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
            {
                var symbol = model.GetSymbolInfo(node).Symbol;
                if (symbol is null || symbol.Locations.All(l => !l.IsInSource)) continue; // framework, NodaTime, engine
                // These kinds are no dependency in themselves; a type or member reached through a
                // namespace has its own name node.
                if (symbol is INamespaceSymbol || symbol is ILocalSymbol || symbol is IParameterSymbol
                    || symbol is IRangeVariableSymbol || symbol is ILabelSymbol || symbol is ITypeParameterSymbol) continue;
                // A partial type is declared in several folders: one declaration in tables/ is enough.
                // A member counts where it is declared.
                var inTables = symbol.Locations.Any(l => l.IsInSource
                    && (l.SourceTree?.FilePath ?? "").StartsWith(tables, StringComparison.Ordinal));
                if (!inTables)
                {
                    var at = node.GetLocation().GetLineSpan();
                    // First finds a location because symbols without one in source were skipped
                    // above. The reported line adds 1 since Roslyn counts from 0.
                    var declared = symbol.Locations.First(l => l.IsInSource).SourceTree!.FilePath;
                    uses.Add($"{Path.GetRelativePath(appRoot, at.Path)}:{at.StartLinePosition.Line + 1} uses "
                        + $"{symbol.ToDisplayString()} from {Path.GetRelativePath(appRoot, declared)}");
                }
            }
        }
        Assert.True(uses.Count == 0, string.Join("\n", uses));
    }

    private static readonly CSharpParseOptions Options = new(LanguageVersion.Preview);

    // What the SDK's implicit usings add to every file of a project.
    private const string ImplicitUsings = """
        global using System;
        global using System.Collections.Generic;
        global using System.IO;
        global using System.Linq;
        global using System.Net.Http;
        global using System.Threading;
        global using System.Threading.Tasks;
        """;

    /// <summary>
    /// "System" has no dot so that the assembly of just that name matches too; "Microsoft." needs
    /// its dot.
    /// </summary>
    private static bool IsFramework(string name) =>
        name is "netstandard" or "mscorlib" || name.StartsWith("System", StringComparison.Ordinal)
        || name.StartsWith("Microsoft.", StringComparison.Ordinal);

    private static IEnumerable<MetadataReference> References()
    {
        // The runtime's list holds the test's own dependencies beside the framework. Filtering by
        // name keeps the built app assembly out, whose types would otherwise exist twice, in
        // metadata and in source.
        var trusted = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        var framework = trusted.Where(p => IsFramework(Path.GetFileNameWithoutExtension(p)));
        var packages = new[] { typeof(NodaTime.Instant).Assembly.Location, typeof(Quorvane.Platform.Log).Assembly.Location };
        return framework.Concat(packages).Distinct().Select(p => MetadataReference.CreateFromFile(p));
    }

    /// <summary>
    /// Generated files under obj would repeat declarations in the compilation. The separators on
    /// both sides make only whole folder names match, and the ordinal sort keeps the order the same
    /// on each machine.
    /// </summary>
    private static IEnumerable<string> SourceFiles(string folder) =>
        Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .OrderBy(f => f, StringComparer.Ordinal);

    private static readonly string RepoRoot = FindRepoRoot();

    /// <summary>
    /// Climbs from the folder of the test binaries until one holds the solution file; above the
    /// drive's root Parent is null, which ends the loop and throws.
    /// </summary>
    private static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quorvane.sln"))) return dir.FullName;
        throw new InvalidOperationException("Quorvane.sln not found above " + AppContext.BaseDirectory);
    }
}
