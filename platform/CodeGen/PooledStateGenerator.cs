using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace NovaPatrol.CodeGen;

/// <summary>
/// For every component class of an assembly, writes the copy of the fields it declares that resets a
/// recycled component to its pristine copy (see the engine's ComponentState): plain fields are
/// assigned, lists and sets are emptied in place so each copy keeps its own. Private fields are
/// reached through [UnsafeAccessor], which the compiler and the precompiler turn into plain field
/// access: nothing is generated while the game runs.
/// </summary>
[Generator]
public sealed class PooledStateGenerator : IIncrementalGenerator
{
    const string ComponentName = "NovaPatrol.Engine.Component";

    static readonly DiagnosticDescriptor UnnamedFieldType = new(
        "NP0001", "A component field whose type the generated copy cannot name",
        "Field {0} of {1} has a type that code outside the class cannot name ({2}); make that type internal so a pooled copy can be reset",
        "NovaPatrol", DiagnosticSeverity.Error, isEnabledByDefault: true);

    static readonly DiagnosticDescriptor GenericComponent = new(
        "NP0002", "A generic component class",
        "Component {0} is generic; pooled copies are reset by code written per class, so a component class cannot be generic",
        "NovaPatrol", DiagnosticSeverity.Error, isEnabledByDefault: true);

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var classes = context.SyntaxProvider.CreateSyntaxProvider(
                static (node, _) => node is ClassDeclarationSyntax { BaseList: not null },
                static (ctx, _) => ctx.SemanticModel.GetDeclaredSymbol(ctx.Node) as INamedTypeSymbol)
            .Where(static t => t is not null)
            .Collect();
        context.RegisterSourceOutput(context.CompilationProvider.Combine(classes), static (spc, pair) => Emit(spc, pair.Left, pair.Right!));
    }

    static void Emit(SourceProductionContext spc, Compilation compilation, ImmutableArray<INamedTypeSymbol?> found)
    {
        var component = compilation.GetTypeByMetadataName(ComponentName);
        if (component is null) return;
        var types = found.OfType<INamedTypeSymbol>().Where(t => DerivesFrom(t, component)).Distinct<INamedTypeSymbol>(SymbolEqualityComparer.Default)
            .OrderBy(t => t.ToDisplayString(), System.StringComparer.Ordinal).ToList();
        if (types.Count == 0) return;

        var body = new StringBuilder();
        var inside = new StringBuilder();
        var register = new StringBuilder();
        int accessor = 0;
        for (int n = 0; n < types.Count; n++)
        {
            var type = types[n];
            if (type.IsGenericType || ContainedInGeneric(type))
            {
                spc.ReportDiagnostic(Diagnostic.Create(GenericComponent, type.Locations.FirstOrDefault(), type.ToDisplayString()));
                continue;
            }
            bool named = compilation.IsSymbolAccessibleWithin(type, compilation.Assembly);
            if (named && IsPartialChain(type))
            {
                // Written inside the class: plain field access, which the precompiler compiles ahead.
                string self = type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
                register.Append("        global::NovaPatrol.Engine.ComponentState.Register(typeof(").Append(self).Append("), ").Append(self).AppendLine(".CopyOwnFieldsForPool);");
                inside.Append(InsideClass(type, compilation, spc));
                continue;
            }
            string owner = named ? type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat) : "object";
            string ownerParam = named ? owner + " o" : $"[global::System.Runtime.CompilerServices.UnsafeAccessorType(\"{MetadataName(type)}\")] object o";
            register.Append("        global::NovaPatrol.Engine.ComponentState.Register(")
                .Append(named ? $"typeof({owner})" : $"typeof(PooledStateCopies).Assembly.GetType(\"{MetadataName(type)}\", throwOnError: true)!")
                .Append(", Copy").Append(n).AppendLine(");");

            var copy = new StringBuilder();
            var accessors = new StringBuilder();
            foreach (var field in Slots(type))
            {
                string fieldType = field.Type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat.WithMiscellaneousOptions(
                    SymbolDisplayFormat.FullyQualifiedFormat.MiscellaneousOptions | SymbolDisplayMiscellaneousOptions.IncludeNullableReferenceTypeModifier));
                bool clears = Clears(field.Type);
                if (!clears && field.ReadOnly) continue;
                if (!compilation.IsSymbolAccessibleWithin(field.Type, compilation.Assembly))
                {
                    spc.ReportDiagnostic(Diagnostic.Create(UnnamedFieldType, field.Location ?? type.Locations.FirstOrDefault(),
                        field.SourceName.TrimStart('@'), type.ToDisplayString(), field.Type.ToDisplayString()));
                    continue;
                }
                string f = "F" + accessor++;
                accessors.Append("    [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = \"")
                    .Append(field.MetadataName).AppendLine("\")]")
                    .Append("    static extern ref ").Append(fieldType).Append(' ').Append(f).Append('(').Append(ownerParam).AppendLine(");");
                if (clears)
                    copy.Append("        ").Append(f).Append("(to)?.Clear();\n");
                else
                    copy.Append("        ").Append(f).Append("(to) = ").Append(f).Append("(from);\n");
            }
            body.Append("    // ").AppendLine(type.ToDisplayString());
            body.Append("    static void Copy").Append(n).AppendLine("(global::NovaPatrol.Engine.Component fromAny, global::NovaPatrol.Engine.Component toAny)");
            body.AppendLine("    {");
            if (copy.Length > 0)
            {
                body.Append("        var from = (").Append(owner).AppendLine(")fromAny;");
                body.Append("        var to = (").Append(owner).AppendLine(")toAny;");
                body.Append(copy);
            }
            body.AppendLine("    }");
            body.Append(accessors);
        }

        var text = new StringBuilder();
        text.AppendLine("// <auto-generated/> Written by NovaPatrol.CodeGen's PooledStateGenerator at build time.");
        text.AppendLine("#nullable enable");
        text.AppendLine("#pragma warning disable CS8600, CS8601, CS8602, CS8603, CS8604, CS8618, CS8619, CS8625");
        // One namespace per assembly: a test project that sees another's internals must not meet a second class of the same name.
        text.Append("namespace NovaPatrol.Generated.").Append(Identifier(compilation.AssemblyName ?? "Assembly")).AppendLine(";");
        text.AppendLine();
        text.AppendLine("/// <summary>Resets a recycled component to its pristine copy: one method per component class, registered when the assembly loads.</summary>");
        text.AppendLine("[global::System.CodeDom.Compiler.GeneratedCode(\"NovaPatrol.CodeGen\", \"1\")]");
        text.AppendLine("internal static class PooledStateCopies");
        text.AppendLine("{");
        text.AppendLine("    [global::System.Runtime.CompilerServices.ModuleInitializer]");
        text.AppendLine("    internal static void Register()");
        text.AppendLine("    {");
        text.Append(register);
        text.AppendLine("    }");
        text.AppendLine();
        text.Append(body);
        text.AppendLine("}");
        spc.AddSource("PooledStateCopies.g.cs", text.ToString());
        if (inside.Length > 0)
            spc.AddSource("PooledStateMembers.g.cs", "// <auto-generated/> Written by NovaPatrol.CodeGen's PooledStateGenerator at build time.\n#nullable enable\n" + inside);
    }

    /// <summary>A field as the copy sees it: its metadata name, the name code inside the class uses, its type, whether it can be assigned.</summary>
    sealed class Slot
    {
        public string MetadataName = "", SourceName = "";
        public ITypeSymbol Type = null!;
        public bool ReadOnly;
        public Location? Location;
    }

    /// <summary>The instance fields a class declares, auto-properties' hidden fields included.</summary>
    static IEnumerable<Slot> Slots(INamedTypeSymbol type)
    {
        foreach (var member in type.GetMembers())
        {
            if (member is IFieldSymbol f && !f.IsStatic && !f.IsConst && !f.IsImplicitlyDeclared)
                yield return new Slot { MetadataName = f.MetadataName, SourceName = "@" + f.Name, Type = f.Type, ReadOnly = f.IsReadOnly, Location = f.Locations.FirstOrDefault() };
            else if (member is IPropertySymbol p && !p.IsStatic && !p.IsAbstract && !p.IsIndexer && IsAuto(p))
                yield return new Slot
                {
                    MetadataName = "<" + p.Name + ">k__BackingField", SourceName = "@" + p.Name, Type = p.Type,
                    ReadOnly = p.SetMethod is null || p.SetMethod.IsInitOnly, Location = p.Locations.FirstOrDefault(),
                };
        }
    }

    static bool IsAuto(IPropertySymbol p) =>
        p.DeclaringSyntaxReferences.Select(r => r.GetSyntax()).OfType<PropertyDeclarationSyntax>().Any(d =>
            d.ExpressionBody is null && d.AccessorList is { } list && list.Accessors.All(a => a.Body is null && a.ExpressionBody is null));

    static bool IsPartialChain(INamedTypeSymbol type)
    {
        for (var t = type; t != null; t = t.ContainingType)
            if (!t.DeclaringSyntaxReferences.Any(r => r.GetSyntax() is ClassDeclarationSyntax c && c.Modifiers.Any(m => m.Text == "partial"))) return false;
        return true;
    }

    /// <summary>The copy as a member of a partial class: its own fields by name, however private.</summary>
    static string InsideClass(INamedTypeSymbol type, Compilation compilation, SourceProductionContext spc)
    {
        var copy = new StringBuilder();
        foreach (var field in Slots(type))
        {
            bool clears = Clears(field.Type);
            if (!clears && field.ReadOnly) continue;
            string name = field.SourceName;
            copy.Append(clears ? $"        to.{name}?.Clear();\n" : $"        to.{name} = from.{name};\n");
        }
        var chain = new List<INamedTypeSymbol>();
        for (var t = type; t != null; t = t.ContainingType) chain.Insert(0, t);
        var sb = new StringBuilder();
        sb.AppendLine();
        if (type.ContainingNamespace is { IsGlobalNamespace: false } ns) sb.Append("namespace ").Append(ns.ToDisplayString()).AppendLine("\n{");
        foreach (var t in chain) sb.Append("partial class ").Append(t.Name).AppendLine("\n{");
        sb.AppendLine("    [global::System.ComponentModel.EditorBrowsable(global::System.ComponentModel.EditorBrowsableState.Never)]");
        sb.AppendLine("    internal static void CopyOwnFieldsForPool(global::NovaPatrol.Engine.Component fromAny, global::NovaPatrol.Engine.Component toAny)");
        sb.AppendLine("    {");
        if (copy.Length > 0)
        {
            string self = type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
            sb.Append("        var from = (").Append(self).AppendLine(")fromAny;");
            sb.Append("        var to = (").Append(self).AppendLine(")toAny;");
            sb.Append(copy);
        }
        sb.AppendLine("    }");
        foreach (var _ in chain) sb.AppendLine("}");
        if (type.ContainingNamespace is { IsGlobalNamespace: false }) sb.AppendLine("}");
        return sb.ToString();
    }

    static string Identifier(string name)
    {
        var sb = new StringBuilder();
        foreach (char c in name) sb.Append(char.IsLetterOrDigit(c) || c == '_' ? c : '_');
        return char.IsDigit(sb[0]) ? "_" + sb : sb.ToString();
    }

    static bool DerivesFrom(INamedTypeSymbol type, INamedTypeSymbol component)
    {
        for (var t = type.BaseType; t != null; t = t.BaseType)
            if (SymbolEqualityComparer.Default.Equals(t, component)) return true;
        return false;
    }

    static bool ContainedInGeneric(INamedTypeSymbol type)
    {
        for (var t = type.ContainingType; t != null; t = t.ContainingType)
            if (t.IsGenericType) return true;
        return false;
    }

    /// <summary>The name the runtime knows the class by inside its assembly: Namespace.Outer+Inner.</summary>
    static string MetadataName(INamedTypeSymbol type)
    {
        var parts = new List<string>();
        for (var t = type; t != null; t = t.ContainingType) parts.Insert(0, t.MetadataName);
        string ns = type.ContainingNamespace is { IsGlobalNamespace: false } n ? n.ToDisplayString() + "." : "";
        return ns + string.Join("+", parts);
    }

    /// <summary>
    /// A list or set belongs to its copy: sharing the pristine's would tie every copy together, so a
    /// field of a collection class with a Clear() of its own is emptied instead of assigned.
    /// </summary>
    static bool Clears(ITypeSymbol type)
    {
        if (type.TypeKind == TypeKind.Array || type.IsValueType || type.SpecialType == SpecialType.System_String) return false;
        if (type.TypeKind != TypeKind.Class && type.TypeKind != TypeKind.Interface) return false;
        bool enumerable = type.AllInterfaces.Any(i => i.SpecialType == SpecialType.System_Collections_IEnumerable)
            || type.SpecialType == SpecialType.System_Collections_IEnumerable;
        if (!enumerable) return false;
        for (var t = type; t != null; t = t.BaseType)
        {
            foreach (var m in t.GetMembers("Clear").OfType<IMethodSymbol>())
                if (!m.IsStatic && m.Parameters.Length == 0 && m.ReturnsVoid && m.DeclaredAccessibility == Accessibility.Public) return true;
            if (type.TypeKind == TypeKind.Interface) break;
        }
        return false;
    }
}
