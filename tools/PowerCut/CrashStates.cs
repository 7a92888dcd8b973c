using System.Security.Cryptography;
using System.Text;

namespace Vornhalt.PowerCut;

/// <summary>The files under one folder: each name with its bytes, or null for a folder.</summary>
internal sealed class Tree(SortedDictionary<string, byte[]?> entries)
{
    public SortedDictionary<string, byte[]?> Entries { get; } = entries;

    /// <summary>Names and bytes, hashed: two trees with the same hash are the same state on disk.</summary>
    public string Hash()
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var (name, bytes) in Entries)
        {
            sha.AppendData(Encoding.UTF8.GetBytes(name + (bytes is null ? "/" : ":" + bytes.Length) + "\n"));
            if (bytes is not null) sha.AppendData(bytes);
        }
        return Convert.ToHexString(sha.GetHashAndReset());
    }

    /// <summary>Writes the tree under <paramref name="target"/>, names relative to <paramref name="root"/>.</summary>
    public void WriteTo(string root, string target)
    {
        foreach (var (name, bytes) in Entries)
        {
            string path = Path.Combine(target, Path.GetRelativePath(root, name));
            if (bytes is null) Directory.CreateDirectory(path);
            else File.WriteAllBytes(path, bytes);
        }
    }
}

/// <summary>
/// Every state a power cut may leave after a recorded run of calls. At a cut after call k, what was synced before
/// it is on disk: the bytes of a file up to its last fsync, the names of a folder up to that folder's last fsync.
/// Of the rest, any subset may have reached the disk: each unsynced write dropped, cut short (1 byte, at each sector,
/// half, all but one), whole, or only its length (zeros where its bytes were), independently; unsynced name operations (make, create, rename, link, remove) in any subset that
/// keeps, for each one kept, the earlier unsynced ones that changed a name it uses and the making of its folder, so
/// the disk never holds a rename of a file that was never created. Nothing is assumed of a file system beyond that
/// (no ordering of metadata by a journal, no fsync of a file making its name durable).
/// </summary>
internal static class CrashStates
{
    /// <summary>More combinations than this at one cut point means the model would take too long: it says so.</summary>
    private const int MaxPerCut = 200_000;

    public static IEnumerable<(int Cut, Tree State)> All(Dictionary<string, int?> names, Dictionary<int, byte[]> contents, List<FsOp> ops)
    {
        for (int cut = 0; cut <= ops.Count; cut++)
        {
            var pendingNames = new List<int>();
            var pendingData = new List<int>();
            for (int i = 0; i < cut; i++)
            {
                switch (ops[i])
                {
                    case NameOp n when !Synced(ops, i, cut, n):
                        pendingNames.Add(i);
                        break;
                    case WriteBytes or Truncate when !Synced(ops, i, cut, InodeOf(ops[i])):
                        pendingData.Add(i);
                        break;
                }
            }
            var dataChoices = pendingData.Select(i => Variants(ops[i])).ToList();
            long combinations = (1L << pendingNames.Count) * dataChoices.Aggregate(1L, (a, c) => a * c.Count);
            if (combinations > MaxPerCut)
                throw new InvalidOperationException($"{combinations} combinations at call {cut}: more than the model is meant to try");

            for (long mask = 0; mask < 1L << pendingNames.Count; mask++)
            {
                var kept = new HashSet<int>();
                for (int b = 0; b < pendingNames.Count; b++) if ((mask & (1L << b)) != 0) kept.Add(pendingNames[b]);
                if (!Closed(ops, pendingNames, kept)) continue;
                foreach (var lengths in Product(dataChoices))
                {
                    var cutLengths = new Dictionary<int, long>();
                    for (int d = 0; d < pendingData.Count; d++) cutLengths[pendingData[d]] = lengths[d];
                    yield return (cut, Apply(names, contents, ops, cut, i => ops[i] is NameOp ? !pendingNames.Contains(i) || kept.Contains(i) : true, cutLengths));
                }
            }
        }
    }

    private static int InodeOf(FsOp op) => op switch { WriteBytes w => w.Inode, Truncate t => t.Inode, _ => -1 };

    private static bool Synced(List<FsOp> ops, int i, int cut, NameOp op)
    {
        var folders = op.Names.Select(n => Path.GetDirectoryName(n)!).ToHashSet();
        if (op is LinkEntry link) folders = [Path.GetDirectoryName(link.Created)!];
        return folders.All(f => ops.Skip(i + 1).Take(cut - i - 1).Any(o => o is SyncFolder s && s.Path == f));
    }

    private static bool Synced(List<FsOp> ops, int i, int cut, int inode) =>
        ops.Skip(i + 1).Take(cut - i - 1).Any(o => o is SyncFile s && s.Inode == inode);

    /// <summary>A kept name operation needs every earlier unsynced one that changed a name it uses, and the making of its folder.</summary>
    private static bool Closed(List<FsOp> ops, List<int> pending, HashSet<int> kept)
    {
        foreach (int b in kept)
        {
            var names = ((NameOp)ops[b]).Names.ToList();
            foreach (int a in pending)
            {
                if (a >= b || kept.Contains(a)) continue;
                var earlier = (NameOp)ops[a];
                bool sameName = earlier.Changes.Intersect(names).Any();
                bool inFolder = earlier is MakeFolder mk && names.Any(n => n.StartsWith(mk.Path + "/", StringComparison.Ordinal));
                if (sameName || inFolder) return false;
            }
        }
        return true;
    }

    /// <summary>Stands for an unsynced write whose length reached the disk but whose bytes did not (they read as zeros).</summary>
    private const long ZerosOnly = -2;

    /// <summary>
    /// How much of an unsynced write may be on disk: none, a prefix (1 byte, every 512-byte sector boundary, half,
    /// all but one byte), all, or its length with zeros for bytes; for a truncate, none or all (-1).
    /// </summary>
    private static List<long> Variants(FsOp op)
    {
        if (op is Truncate) return [0, -1];
        long n = ((WriteBytes)op).Data.Length;
        var lengths = new List<long> { 0, 1, n / 2, n - 1, n };
        for (long sector = 512; sector < n; sector += 512) lengths.Add(sector);
        return lengths.Where(l => l >= 0 && l <= n).Distinct().Append(ZerosOnly).ToList();
    }

    private static IEnumerable<long[]> Product(List<List<long>> choices)
    {
        var pick = new int[choices.Count];
        while (true)
        {
            yield return pick.Select((p, i) => choices[i][p]).ToArray();
            int d = 0;
            while (d < pick.Length && ++pick[d] == choices[d].Count) pick[d++] = 0;
            if (d == pick.Length) yield break;
        }
    }

    /// <summary>Replays the calls before <paramref name="cut"/> in order, the name operations <paramref name="nameKept"/> allows and each write as far as its length.</summary>
    private static Tree Apply(Dictionary<string, int?> startNames, Dictionary<int, byte[]> startContents, List<FsOp> ops, int cut,
                              Func<int, bool> nameKept, Dictionary<int, long> cutLengths)
    {
        var names = new Dictionary<string, int?>(startNames);
        var contents = startContents.ToDictionary(p => p.Key, p => p.Value.ToArray());
        bool FolderExists(string path) => names.TryGetValue(Path.GetDirectoryName(path)!, out var f) && f is null;
        for (int i = 0; i < cut; i++)
        {
            long length = cutLengths.GetValueOrDefault(i, long.MaxValue);
            switch (ops[i])
            {
                case NameOp when !nameKept(i):
                    break;
                case MakeFolder mk when FolderExists(mk.Path):
                    names[mk.Path] = null;
                    break;
                case CreateFile cf when FolderExists(cf.Path):
                    names[cf.Path] = cf.Inode;
                    contents.TryAdd(cf.Inode, []);
                    break;
                case RenameEntry rn when names.TryGetValue(rn.From, out var moved) && FolderExists(rn.To):
                    names.Remove(rn.From);
                    names[rn.To] = moved;
                    break;
                case LinkEntry ln when names.TryGetValue(ln.Existing, out var linked) && FolderExists(ln.Created):
                    names[ln.Created] = linked;
                    break;
                case RemoveEntry rm:
                    names.Remove(rm.Path);
                    break;
                case WriteBytes w when length > 0 || length == ZerosOnly:
                {
                    var old = contents.GetValueOrDefault(w.Inode, []);
                    long end = w.Offset + (length == ZerosOnly ? w.Data.Length : Math.Min(length, w.Data.Length));
                    var bytes = old.Length >= end ? old : old.Concat(new byte[end - old.Length]).ToArray();
                    if (length != ZerosOnly) Array.Copy(w.Data, 0, bytes, w.Offset, end - w.Offset);
                    contents[w.Inode] = bytes;
                    break;
                }
                case Truncate t when length != 0:
                {
                    var old = contents.GetValueOrDefault(t.Inode, []);
                    contents[t.Inode] = old.Length >= t.Size ? old[..(int)t.Size] : old.Concat(new byte[t.Size - old.Length]).ToArray();
                    break;
                }
            }
        }
        var tree = new SortedDictionary<string, byte[]?>(StringComparer.Ordinal);
        foreach (var (name, inode) in names)
            tree[name] = inode is { } n ? contents.GetValueOrDefault(n, []) : null;
        return new Tree(tree);
    }
}
