/*
 * Registers two checks with the compiler, one run on field references and one on arguments, and
 * each reports at most one error for the operation it is handed. Both leave on cheap tests first
 * and look at containing types or attributes only for what remains. The checks are static methods
 * that keep nothing between calls, because Initialize allows them to run on several threads at
 * once.
 */
using System.Collections.Immutable;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Operations;

namespace Fusemaze.Generators;

/// <summary>
/// Two build errors that keep a newcomer on the one way in. FMZ002: a type's class-wide <c>instance</c> field is
/// read only inside that type; everyone else asks the world (<c>X.Of(world)</c>), so a second world (the blast
/// warm-up's, a test's) never reaches another world's controller. FMZ003: a parameter marked
/// <c>[TypedName]</c> takes a named constant, never a string literal.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class NameRulesAnalyzer : DiagnosticAnalyzer
{
    /// <summary>
    /// Compared with the attribute class's display string, so it must be the full name with its
    /// namespace; if the attribute moves, FMZ003 goes quiet until this text follows.
    /// </summary>
    const string TypedName = "Fusemaze.Engine.Core.TypedNameAttribute";

    static readonly DiagnosticDescriptor ForeignInstance = new(
        "FMZ002", "Another type's instance read directly",
        "'{0}.instance' is used outside '{0}': look it up in the world with '{0}.Of(world)'",
        "Fusemaze", DiagnosticSeverity.Error, isEnabledByDefault: true);

    static readonly DiagnosticDescriptor LiteralName = new(
        "FMZ003", "A literal where a typed name exists",
        "'{0}' takes a typed name: pass the constant for \"{1}\" (Names/), not a literal",
        "Fusemaze", DiagnosticSeverity.Error, isEnabledByDefault: true);

    /// <summary>
    /// Roslyn rejects a diagnostic whose descriptor is not listed here, so a new rule has to be
    /// added to this list too.
    /// </summary>
    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => ImmutableArray.Create(ForeignInstance, LiteralName);

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterOperationAction(CheckInstance, OperationKind.FieldReference);
        context.RegisterOperationAction(CheckLiteral, OperationKind.Argument);
    }

    static void CheckInstance(OperationAnalysisContext ctx)
    {
        var field = ((IFieldReferenceOperation)ctx.Operation).Field;
        if (!field.IsStatic || field.Name != "instance") return;
        // Original definitions are compared, so Pool<int> and Pool<string> count as one type. The
        // walk goes outward through containing types: a type nested in the owner may read the
        // field, a derived class may not.
        var owner = field.ContainingType.OriginalDefinition;
        for (var t = ctx.ContainingSymbol.ContainingType; t != null; t = t.ContainingType)
            if (SymbolEqualityComparer.Default.Equals(t.OriginalDefinition, owner)) return;
        ctx.ReportDiagnostic(Diagnostic.Create(ForeignInstance, ctx.Operation.Syntax.GetLocation(), owner.Name));
    }

    static void CheckLiteral(OperationAnalysisContext ctx)
    {
        var arg = (IArgumentOperation)ctx.Operation;
        if (arg.Parameter == null || arg.ArgumentKind != ArgumentKind.Explicit) return;
        var value = arg.Value;
        while (value is IConversionOperation { IsImplicit: true } c) value = c.Operand;
        // The kind of operation decides, not the constant value: a named constant has a value too,
        // but arrives as a field reference and passes.
        bool literal = value is ILiteralOperation { ConstantValue: { HasValue: true, Value: string } } or IInterpolatedStringOperation;
        if (!literal) return;
        if (!arg.Parameter.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == TypedName)) return;
        string method = arg.Parameter.ContainingSymbol is IMethodSymbol m ? m.ContainingType.Name + "." + m.Name : arg.Parameter.Name;
        string text = value.ConstantValue.HasValue ? value.ConstantValue.Value as string ?? "" : value.Syntax.ToString();
        ctx.ReportDiagnostic(Diagnostic.Create(LiteralName, value.Syntax.GetLocation(), method, text));
    }
}
