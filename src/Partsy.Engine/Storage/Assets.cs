using Partsy.Engine.Diagnostics;

namespace Partsy.Engine.Storage;

/// <summary>
/// The root folder of the packaged resources: $NAME_ASSETS (the product's name), else <c>assets</c> beside the executable, else the
/// first <c>assets</c> folder found walking up from the current directory (a run from the source tree).
/// </summary>
public static class Assets
{
    public static string EnvironmentVariable => Platform.Product.AssetsVariable;
    public const string FolderName = "assets";

    private static string? _root;

    /// <summary>The resolved root (resolved on first use; <see cref="Use"/> replaces it).</summary>
    public static string Root => _root ??= ResolveOrFallback();

    /// <summary>Uses <paramref name="root"/> as the root; null resolves it again on next use.</summary>
    public static void Use(string? root) => _root = root is null ? null : Path.GetFullPath(root);

    /// <summary>
    /// The first existing folder of the resolution order, or null. A set but missing <paramref name="environmentValue"/>
    /// is skipped with a warning.
    /// </summary>
    public static string? Resolve(string? environmentValue, string baseDirectory, string currentDirectory)
    {
        if (!string.IsNullOrWhiteSpace(environmentValue))
        {
            var env = Path.GetFullPath(environmentValue);
            if (Directory.Exists(env))
            {
                return env;
            }
            Debug.LogWarning($"assets: {EnvironmentVariable} names '{env}', which is not a folder; looking elsewhere");
        }
        var beside = Path.Combine(baseDirectory, FolderName);
        if (Directory.Exists(beside))
        {
            return Path.GetFullPath(beside);
        }
        for (var dir = new DirectoryInfo(currentDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, FolderName);
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    /// <summary>The full path of a path relative to the root (forward slashes).</summary>
    public static string FullPath(string relative) => Path.Combine(Root, relative.Replace('\\', '/').TrimStart('/'));

    private static string ResolveOrFallback()
    {
        var found = Resolve(Environment.GetEnvironmentVariable(EnvironmentVariable), AppContext.BaseDirectory, Directory.GetCurrentDirectory());
        if (found is not null)
        {
            return found;
        }
        var fallback = Path.Combine(AppContext.BaseDirectory, FolderName);
        Debug.LogError($"assets: no '{FolderName}' folder found (set {EnvironmentVariable}); resources will be missing");
        return fallback;
    }
}
