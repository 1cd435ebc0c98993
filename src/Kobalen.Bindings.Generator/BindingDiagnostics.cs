/*
 * Holds the descriptors for faults in a binding manifest and turns them into diagnostics placed in
 * that manifest. A caller picks a descriptor and passes it to Create with a source spot and the
 * message arguments, which fill the numbered placeholders by position. All are errors except the
 * pending-entry notice, which is informational and does not fail a build by default.
 */
using Kobalen.Bindings.Generator.Manifest;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace Kobalen.Bindings.Generator;

/// <summary>The generator's diagnostics. Every one points at the manifest line it is about.</summary>
internal static class BindingDiagnostics
{
    private const string Category = "Kobalen.Bindings";

    public static readonly DiagnosticDescriptor TypeNotFound = Error("KB0001", "Native type not found",
        "'{0}' names the native type '{1}', which the compilation does not have");

    /// <summary>
    /// The third argument follows "bind" with no space between, so it must bring its own separator
    /// or be empty.
    /// </summary>
    public static readonly DiagnosticDescriptor MemberNotFound = Error("KB0002", "Native member not found",
        "'{0}' has no public member '{1}' to bind{2}");

    public static readonly DiagnosticDescriptor WrongShape = Error("KB0003", "Native member of another shape",
        "'{0}.{1}': {2}");

    public static readonly DiagnosticDescriptor Syntax = Error("KB0004", "Binding manifest syntax error", "{0}");

    public static readonly DiagnosticDescriptor BadBase = Error("KB0005", "Registered base does not match",
        "'{0}': {1}");

    public static readonly DiagnosticDescriptor Unsupported = Error("KB0006", "Signature cannot be bound",
        "'{0}.{1}': {2}");

    public static readonly DiagnosticDescriptor FormsMismatch = Error("KB0007", "Argument forms do not match the native overloads",
        "'{0}.{1}': {2}");

    public static readonly DiagnosticDescriptor Duplicate = Error("KB0008", "Registered twice", "{0}");

    /// <summary>
    /// The order of arguments matters: the manifest's values come second and the native ones third.
    /// </summary>
    public static readonly DiagnosticDescriptor EnumValues = Error("KB0009", "Enumeration values differ",
        "'{0}': the manifest lists {1}, the native enumeration declares {2}");

    /// <summary>
    /// Argument {2} is the form that can never be reached and {3} the earlier one that hides it;
    /// swapped, the advice would be wrong.
    /// </summary>
    public static readonly DiagnosticDescriptor Indistinct = Error("KB0011", "Overloads a call cannot tell apart",
        "'{0}.{1}': the form {2} can never be chosen: every call that fits it also fits {3}, which is tried first; " +
        "list the narrower form first, or register one of them alone");

    /// <summary>
    /// Built without the Error helper, which fixes the severity at Error.
    /// </summary>
    public static readonly DiagnosticDescriptor PendingBuilt = new DiagnosticDescriptor("KB0010",
        "Entry marked pending but its type exists",
        "'{0}' is marked pending, but '{1}' exists: complete the entry and drop 'pending'",
        Category, DiagnosticSeverity.Info, isEnabledByDefault: true);

    public static Diagnostic Create(DiagnosticDescriptor descriptor, SourceSpot spot, params object[] args) =>
        Diagnostic.Create(descriptor, LocationOf(spot), args);

    public static Location LocationOf(SourceSpot spot)
    {
        var start = new LinePosition(spot.Line, spot.Column);
        var end = new LinePosition(spot.Line, spot.Column + spot.Length);
        return Location.Create(spot.Path, spot.Span, new LinePositionSpan(start, end));
    }

    private static DiagnosticDescriptor Error(string id, string title, string format) =>
        new DiagnosticDescriptor(id, title, format, Category, DiagnosticSeverity.Error, isEnabledByDefault: true);
}
