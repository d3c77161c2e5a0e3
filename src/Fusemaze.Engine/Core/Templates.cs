namespace Fusemaze.Engine.Core;

/// <summary>A recipe: a named builder that makes a fresh object tree and returns its root.</summary>
public sealed class Template
{
    readonly Func<World, GameObject> build;

    public Template(string name, Func<World, GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    internal GameObject Build(World world) => build(world);

    public override string ToString() => $"Template {Name}";
}

/// <summary>
/// Templates by resource path ("Level/Level4", "Bomb/Bomb0" …). Paths registered directly win over
/// resolvers; resolvers make templates on demand (the level loader reads content files this way).
/// </summary>
public sealed class TemplateRegistry
{
    readonly Dictionary<string, Template> byPath = new(StringComparer.Ordinal);
    readonly List<Func<string, Template?>> resolvers = new();

    public Template Register(string path, Func<World, GameObject> build)
    {
        var t = new Template(path, build);
        byPath[path] = t;
        return t;
    }

    public void Register(Template template) => byPath[template.Name] = template;

    public void AddResolver(Func<string, Template?> resolver) => resolvers.Add(resolver);

    public bool Contains(string path) => Load(path, quiet: true) != null;

    /// <summary>The template at the path, or null (logged as an error) when there is none.</summary>
    public Template? Load([TypedName] string path) => Load(path, quiet: false);

    Template? Load(string path, bool quiet)
    {
        if (byPath.TryGetValue(path, out var t)) return t;
        foreach (var r in resolvers)
        {
            t = r(path);
            if (t != null)
            {
                byPath[path] = t;
                return t;
            }
        }
        if (!quiet) Log.Error($"no template at '{path}'");
        return null;
    }

    public IEnumerable<string> Paths => byPath.Keys;
}
