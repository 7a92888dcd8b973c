using System.Xml.Linq;
using Vornhalt.Engine;
using Vornhalt.UI;

namespace Vornhalt.Tests.UI;

/// <summary>
/// The shipped content with one column of the text table rewritten from another (every text made longer, written in
/// another script, ...), used as the content folder until disposed. Pictures, sounds and fonts are the shipped ones.
/// </summary>
internal sealed class StandInContent : IDisposable
{
    private readonly string folder;
    private readonly string? previousRoot;

    public StandInContent(string fromColumn, string toColumn, Func<string, string> rewrite)
    {
        previousRoot = Resources.Root;
        var real = previousRoot ?? throw new InvalidOperationException("no content folder");
        folder = Directory.CreateTempSubdirectory("vornhalt-standin-").FullName;
        foreach (var dir in Directory.GetDirectories(real))
            if (Path.GetFileName(dir) != "text") Directory.CreateSymbolicLink(Path.Combine(folder, Path.GetFileName(dir)), dir);
        foreach (var file in Directory.GetFiles(real)) File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        var text = Directory.CreateDirectory(Path.Combine(folder, "text")).FullName;
        File.Copy(Path.Combine(real, "text", LocalizationText.InsigniaFileName), Path.Combine(text, LocalizationText.InsigniaFileName));
        var doc = XDocument.Load(Path.Combine(real, "text", LocalizationText.LocalizationFileName));
        foreach (var key in doc.Descendants("TextKey"))
        {
            var source = key.Element(fromColumn)?.Value ?? "";
            var target = key.Element(toColumn);
            if (target is null) key.Add(target = new XElement(toColumn));
            target.Value = source.Length > 0 ? rewrite(source) : "";
        }
        doc.Save(Path.Combine(text, LocalizationText.LocalizationFileName));
        Resources.Root = folder;
        LocalizationText.LoadTables();
    }

    /// <summary>The columns of the shipped table that hold texts (the languages a screen must fit).</summary>
    public static IEnumerable<string> WrittenColumns()
    {
        var doc = XDocument.Load(Path.Combine(Resources.Root!, "text", LocalizationText.LocalizationFileName));
        return Enum.GetNames<LanguageType>().Where(c => doc.Descendants(c).Any(e => e.Value.Trim().Length > 0));
    }

    public void Dispose()
    {
        Resources.Root = previousRoot;
        Directory.Delete(folder, recursive: true);
    }
}
