using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Operations;

namespace Fireworks.Analyzers;

/// <summary>
/// A destroyed scene object, component or behaviour compares equal to null only through its
/// overloaded <c>==</c> and its <c>bool</c> conversion. Everything else that tests for null sees
/// the plain reference and takes a destroyed object for a live one: <c>?.</c>, <c>??</c>,
/// <c>??=</c>, and every pattern that matches by whether the reference is null (<c>is null</c>,
/// <c>is not null</c>, <c>is { }</c>, <c>is { Name: "x" }</c>, <c>is Behaviour b</c>,
/// <c>is not { }</c>, a <c>case Light l:</c> or a switch arm), with the old <c>is T</c> operator.
/// So on an engine object, or where a test yields one, code writes <c>!= null</c>,
/// <c>== null</c>, or tests it as a bool (<c>as T</c>, then <c>if (x)</c>). <c>is var x</c> and
/// <c>_</c> match anything and stay allowed. The build loads this into every project built on the
/// engine; the engine itself, which implements the overload, does without it.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class EngineObjectNullAnalyzer : DiagnosticAnalyzer
{
    public const string Id = "FW0001";
    public const string EngineObject = "Fireworks.Engine.Scene.EngineObject";

    private static readonly DiagnosticDescriptor Rule = new(
        Id,
        "A null test that bypasses the engine object's == overload",
        "{0} on {1} ({2}) takes a destroyed engine object for a live one: test it with `!= null`, `== null` or as a bool (for a type test, take it `as` the type first)",
        "Correctness",
        DiagnosticSeverity.Warning,
        isEnabledByDefault: true,
        description: "A destroyed scene object, component or behaviour compares equal to null only through its overloaded == and its bool conversion; ?., ??, ??=, is-patterns and switch patterns look at the reference alone.");

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => ImmutableArray.Create(Rule);

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterCompilationStartAction(start =>
        {
            var engineObject = start.Compilation.GetTypeByMetadataName(EngineObject);
            if (engineObject is null) return; // not built on the engine
            var check = new Checker(engineObject);
            start.RegisterOperationAction(check.ConditionalAccess, OperationKind.ConditionalAccess);
            start.RegisterOperationAction(check.Coalesce, OperationKind.Coalesce);
            start.RegisterOperationAction(check.CoalesceAssignment, OperationKind.CoalesceAssignment);
            start.RegisterOperationAction(check.IsType, OperationKind.IsType);
            start.RegisterOperationAction(check.Pattern, OperationKind.IsPattern, OperationKind.CaseClause, OperationKind.SwitchExpressionArm);
        });
    }

    private sealed class Checker(INamedTypeSymbol engineObject)
    {
        public void ConditionalAccess(OperationAnalysisContext c)
        {
            var access = (IConditionalAccessOperation)c.Operation;
            Report(c, "?.", access.Operation, access.Operation.Type);
        }

        public void Coalesce(OperationAnalysisContext c)
        {
            var coalesce = (ICoalesceOperation)c.Operation;
            Report(c, "??", coalesce.Value, coalesce.Value.Type);
        }

        public void CoalesceAssignment(OperationAnalysisContext c)
        {
            var assign = (ICoalesceAssignmentOperation)c.Operation;
            Report(c, "??=", assign.Target, assign.Target.Type);
        }

        public void IsType(OperationAnalysisContext c)
        {
            var test = (IIsTypeOperation)c.Operation;
            var value = Unconverted(test.ValueOperand);
            var type = IsEngineObject(value.Type) ? value.Type : IsEngineObject(test.TypeOperand) ? test.TypeOperand : null;
            Report(c, "is " + test.TypeOperand.ToDisplayString(SymbolDisplayFormat.MinimallyQualifiedFormat), value, type);
        }

        public void Pattern(OperationAnalysisContext c)
        {
            var (value, pattern) = c.Operation switch
            {
                IIsPatternOperation isPattern => (isPattern.Value, isPattern.Pattern),
                IPatternCaseClauseOperation clause => (SwitchValue(clause), clause.Pattern),
                ISwitchExpressionArmOperation arm => ((arm.Parent as ISwitchExpressionOperation)?.Value, arm.Pattern),
                _ => (null, null),
            };
            if (pattern is null) return;
            var offending = NullTestingPatterns(pattern).FirstOrDefault(p => IsEngineObject(p.InputType) || IsEngineObject(p.NarrowedType));
            if (offending is null) return;
            var type = IsEngineObject(offending.InputType) ? offending.InputType : offending.NarrowedType;
            var subject = offending == pattern && value is not null ? Unconverted(value).Syntax.ToString() : offending.Syntax.ToString();
            c.ReportDiagnostic(Diagnostic.Create(Rule, pattern.Syntax.GetLocation(), Describe(pattern), subject, Name(type)));
        }

        private void Report(OperationAnalysisContext c, string shortcut, IOperation value, ITypeSymbol? type)
        {
            if (!IsEngineObject(type)) return;
            c.ReportDiagnostic(Diagnostic.Create(Rule, c.Operation.Syntax.GetLocation(), shortcut, value.Syntax.ToString(), Name(type)));
        }

        private static IOperation? SwitchValue(IPatternCaseClauseOperation clause)
        {
            for (var o = clause.Parent; o is not null; o = o.Parent)
                if (o is ISwitchOperation s) return s.Value;
            return null;
        }

        /// <summary>The value before an implicit conversion (to object, to an interface) that the compiler put around it.</summary>
        private static IOperation Unconverted(IOperation value) =>
            value is IConversionOperation { IsImplicit: true } conversion ? conversion.Operand : value;

        /// <summary>
        /// The parts of <paramref name="pattern"/>, itself included, whose match depends on whether
        /// the reference they look at is null: a null constant, a type, a declared variable of a
        /// type, a property or positional pattern. <c>var</c>, <c>_</c> and relational patterns do not.
        /// </summary>
        private static IEnumerable<IPatternOperation> NullTestingPatterns(IPatternOperation pattern)
        {
            switch (pattern)
            {
                case IConstantPatternOperation constant when constant.Value.ConstantValue is { HasValue: true, Value: null }:
                    yield return pattern;
                    break;
                case ITypePatternOperation:
                    yield return pattern;
                    break;
                case IDeclarationPatternOperation declaration when !declaration.MatchesNull:
                    yield return pattern;
                    break;
                case IRecursivePatternOperation recursive:
                    yield return pattern;
                    foreach (var sub in recursive.PropertySubpatterns.Select(p => p.Pattern).Concat(recursive.DeconstructionSubpatterns))
                        foreach (var p in NullTestingPatterns(sub)) yield return p;
                    break;
                case INegatedPatternOperation negated:
                    foreach (var p in NullTestingPatterns(negated.Pattern)) yield return p;
                    break;
                case IBinaryPatternOperation binary:
                    foreach (var p in NullTestingPatterns(binary.LeftPattern).Concat(NullTestingPatterns(binary.RightPattern))) yield return p;
                    break;
                case IListPatternOperation list:
                    foreach (var p in list.Patterns.SelectMany(NullTestingPatterns)) yield return p;
                    break;
            }
        }

        private static string Describe(IPatternOperation pattern) => pattern.Parent switch
        {
            IPatternCaseClauseOperation => "case " + pattern.Syntax,
            ISwitchExpressionArmOperation => "the switch arm " + pattern.Syntax,
            _ => "is " + pattern.Syntax,
        };

        private static string Name(ITypeSymbol? type) => type?.WithNullableAnnotation(NullableAnnotation.NotAnnotated).ToDisplayString(SymbolDisplayFormat.MinimallyQualifiedFormat) ?? "";

        private bool IsEngineObject(ITypeSymbol? type)
        {
            if (type is ITypeParameterSymbol parameter) return parameter.ConstraintTypes.Any(IsEngineObject);
            for (var t = type as INamedTypeSymbol; t is not null; t = t.BaseType)
                if (SymbolEqualityComparer.Default.Equals(t, engineObject)) return true;
            return false;
        }
    }
}
