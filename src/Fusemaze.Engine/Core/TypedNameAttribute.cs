namespace Fusemaze.Engine.Core;

/// <summary>
/// The parameter takes a name the game keeps as a constant (a preference key, a tag, a scene, a template, a
/// sound). The build refuses a string literal passed to it (FMZ003), so a mistyped name cannot compile.
/// </summary>
[AttributeUsage(AttributeTargets.Parameter)]
public sealed class TypedNameAttribute : Attribute;
