/*
 * Walks up from the folder of the test binaries to the one that holds Vornhalt.sln, so tests read
 * the committed content there.
 */
namespace Vornhalt.Tests.UI;

/// <summary>The repository's content folder, found from the test binaries upwards.</summary>
internal static class ContentPaths
{
    /// <summary>
    /// Searched once, when the class is first used; a failed search therefore reaches the test
    /// wrapped in a TypeInitializationException.
    /// </summary>
    public static readonly string Root = FindRoot();
    public static string Text => Path.Combine(Root, "content", "text");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vornhalt.sln"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException("Vornhalt.sln not found above " + AppContext.BaseDirectory);
    }
}
