/*
 * Compiles a small program in memory, runs NameRulesAnalyzer over it and compares the ids it
 * reports with those each row expects. A row supplies one expression, which takes the place of
 * BODY in Frame; the result must compile without errors before the analyzer's findings are judged.
 */
using System.Collections.Immutable;
using Fusemaze.Generators;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Fusemaze.Engine.Tests.Core;

/// <summary>
/// FMZ002 marks a read of another class's static instance, FMZ003 a literal or interpolated string
/// given to a [TypedName] parameter.
/// </summary>
public class NameRulesTests
{
    // What the rules look at, in the shape the engine and the game give it.
    const string Frame = """
        namespace Fusemaze.Engine.Core { public sealed class TypedNameAttribute : System.Attribute; }
        namespace Demo
        {
            using Fusemaze.Engine.Core;
            public static class Prefs { public static int GetInt([TypedName] string key, int d = 0) => d; }
            public static class Keys { public const string Coin = "COIN"; }
            public sealed class Config
            {
                public static Config? instance;
                public int coin;
                static int Own() => instance!.coin;
                sealed class Inner { int Read() => instance!.coin; }
            }
            public static class Use
            {
                public static int Run() => BODY;
            }
        }
        """;

    /// <summary>
    /// Own and Inner read instance from inside Config in every row, so the rows expecting nothing
    /// also show that such reads are allowed. The last row shows that a literal is free where no
    /// [TypedName] parameter takes it.
    /// </summary>
    [Theory]
    [InlineData("Prefs.GetInt(Keys.Coin)", "")]
    [InlineData("Prefs.GetInt(\"COIN\")", "FMZ003")]
    [InlineData("Prefs.GetInt($\"CO{1}\")", "FMZ003")]
    [InlineData("Config.instance!.coin", "FMZ002")]
    [InlineData("Config.instance!.coin + Prefs.GetInt(\"COIN\")", "FMZ002 FMZ003")]
    [InlineData("\"COIN\".Length", "")]
    public async Task A_foreign_instance_read_and_a_literal_name_fail_the_build(string body, string expected)
    {
        var tree = CSharpSyntaxTree.ParseText(Frame.Replace("BODY", body));
        var refs = new[] { typeof(object), typeof(Attribute) }.Select(t => MetadataReference.CreateFromFile(t.Assembly.Location))
            .Append(MetadataReference.CreateFromFile(Path.Combine(Path.GetDirectoryName(typeof(object).Assembly.Location)!, "System.Runtime.dll")));
        var compilation = CSharpCompilation.Create("demo", [tree], refs, new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        Assert.Empty(compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error));
        var found = await compilation.WithAnalyzers(ImmutableArray.Create<DiagnosticAnalyzer>(new NameRulesAnalyzer()))
            .GetAnalyzerDiagnosticsAsync();
        // Sorting makes the comparison independent of the order in which findings arrive; no
        // findings join to an empty string.
        Assert.Equal(expected, string.Join(" ", found.Select(d => d.Id).Order(StringComparer.Ordinal)));
        Assert.All(found, d => Assert.Equal(DiagnosticSeverity.Error, d.Severity));
    }
}
