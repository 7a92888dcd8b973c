/*
 * Turns strace's text into the ordered list of file-system operations from which the crash states
 * are built. Read splits each line into name, arguments and result, and between the markers hands
 * successful calls to Interpret, which appends the matching operation. Two tables carry state from
 * call to call: the names that exist now, and what each open descriptor refers to; lines must
 * therefore be read in order, and a reader serves one trace. Calls that do not touch the root are
 * mostly passed over, while those on it that have no model raise InvalidDataException, so that no
 * change is silently lost.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Vornhalt.PowerCut;

/// <summary>One change a save makes to the file system, as the power-cut model sees it.</summary>
internal abstract record FsOp;

/// <summary>Operations on names: durable once their folder is synced.</summary>
internal abstract record NameOp : FsOp
{
    /// <summary>Every name the operation reads or changes.</summary>
    public abstract IEnumerable<string> Names { get; }

    /// <summary>The names it changes (a link only reads the name it links to).</summary>
    public virtual IEnumerable<string> Changes => Names;
}

internal sealed record MakeFolder(string Path) : NameOp { public override IEnumerable<string> Names => [Path]; }
/// <summary>
/// Made only when the path was not known before. Writes and syncs refer to the number, not the
/// path, so they still find the file after a rename.
/// </summary>
internal sealed record CreateFile(string Path, int Inode) : NameOp { public override IEnumerable<string> Names => [Path]; }
internal sealed record RenameEntry(string From, string To) : NameOp { public override IEnumerable<string> Names => [From, To]; }
internal sealed record LinkEntry(string Existing, string Created) : NameOp
{
    public override IEnumerable<string> Names => [Existing, Created];
    public override IEnumerable<string> Changes => [Created];
}
internal sealed record RemoveEntry(string Path) : NameOp { public override IEnumerable<string> Names => [Path]; }

/// <summary>Operations on a file's bytes: durable once that file is synced.</summary>
internal sealed record WriteBytes(int Inode, long Offset, byte[] Data) : FsOp;
/// <summary>
/// Comes from ftruncate with any size, or with size 0 from opening an existing file with O_TRUNC.
/// </summary>
internal sealed record Truncate(int Inode, long Size) : FsOp;

/// <summary>
/// Stands for both fsync and fdatasync.
/// </summary>
internal sealed record SyncFile(int Inode) : FsOp;
/// <summary>
/// Holds the path under which the folder was opened.
/// </summary>
internal sealed record SyncFolder(string Path) : FsOp;

/// <summary>
/// Reads what strace recorded of one process (<c>-xx</c>: every string in hex) between the two marker opens,
/// keeping what changes the files under <paramref name="root"/>. The names there at the start are given, so a
/// create is told from an open of an existing file; inodes are numbered by this reader.
/// </summary>
internal sealed class TraceReader
{
    /// <summary>
    /// Traced passes this list to strace, so a call missing here never reaches the reader. Some are
    /// listed only for Interpret to refuse, which stops the test once a store starts using them. A
    /// newly modelled call needs an entry here and a case there.
    /// </summary>
    public const string Syscalls = "openat,open,creat,write,pwrite64,writev,pwritev,pwritev2,fsync,fdatasync,close,rename,renameat," +
                                   "renameat2,link,linkat,unlink,unlinkat,mkdir,mkdirat,rmdir,ftruncate,truncate,dup,dup2,dup3," +
                                   "symlink,symlinkat,sync_file_range,syncfs,sync";

    /// <summary>
    /// For "close(3) = 0" this gives close, 3 and 0. Lines without a numeric result do not match
    /// and are skipped.
    /// </summary>
    private static readonly Regex Line = new(@"^(?<name>\w+)\((?<args>.*)\)\s+= (?<ret>-?\d+)", RegexOptions.Compiled);
    private static readonly Regex Quoted = new("\"((?:\\\\x[0-9a-f]{2})*)\"", RegexOptions.Compiled);

    private readonly string root;
    private readonly Dictionary<string, int?> names; // path → inode (null: a folder)
    /// <summary>
    /// The position counts the bytes sent through write since the open. The path stays as it was at
    /// the open, even after a rename.
    /// </summary>
    private readonly Dictionary<int, (int? Inode, string Path, long Position)> fds = new();
    /// <summary>
    /// Only ever goes up, so a number is not reused after its file is unlinked.
    /// </summary>
    private int nextInode;

    public TraceReader(string root, Dictionary<string, int?> initialNames, int firstFreeInode)
    {
        // The closing slash keeps siblings out: a root of /x/0 must not match /x/0-state.
        this.root = root.TrimEnd('/') + "/";
        // A copy, because the caller still needs its own table as the state before the save.
        names = new Dictionary<string, int?>(initialNames);
        nextInode = firstFreeInode;
    }

    public List<FsOp> Read(IEnumerable<string> lines, string beginMarker, string endMarker)
    {
        var ops = new List<FsOp>();
        bool inside = false;
        foreach (var raw in lines)
        {
            var m = Line.Match(raw);
            if (!m.Success) continue; // signals, exit lines
            string name = m.Groups["name"].Value;
            long ret = long.Parse(m.Groups["ret"].Value, CultureInfo.InvariantCulture);
            var strings = Quoted.Matches(m.Groups["args"].Value).Select(q => Decode(q.Groups[1].Value)).ToList();
            // Each string becomes S, so arguments keep their positions: openat(AT_FDCWD, "\x61",
            // O_RDONLY) gives AT_FDCWD, S, O_RDONLY, with "a" in strings.
            string bare = Quoted.Replace(m.Groups["args"].Value, "S");
            var args = bare.Split(", ");
            if (name is "openat" or "open" && strings.Count > 0)
            {
                // The markers are looked for before the result is checked, because their opens
                // fail and return -1.
                if (strings[0].EndsWith(beginMarker, StringComparison.Ordinal)) { inside = true; continue; }
                if (strings[0].EndsWith(endMarker, StringComparison.Ordinal)) return ops;
            }
            // A failed call changed nothing on disk.
            if (!inside || ret < 0) continue;
            Interpret(name, args, strings, ret, ops);
        }
        throw new InvalidDataException("the trace has no end marker: the save did not finish");
    }

    /// <summary>
    /// The second test accepts the root folder itself, which comes without the closing slash.
    /// </summary>
    private bool Ours(string path) => path.StartsWith(root, StringComparison.Ordinal) || path + "/" == root;

    private void Interpret(string name, string[] args, List<string> s, long ret, List<FsOp> ops)
    {
        switch (name)
        {
            case "openat" or "open" or "creat":
            {
                // A path relative to a folder descriptor cannot be placed under the root from its
                // text alone.
                if (args[0] != "S" && name == "openat" && args[0] != "AT_FDCWD") throw Unsupported(name, args);
                string path = s[0];
                // The flags are the third argument of openat and the second of open; creat has
                // none and means create and truncate.
                string flags = name == "creat" ? "O_CREAT|O_TRUNC" : args[name == "openat" ? 2 : 1];
                if (!Ours(path)) return;
                int? inode;
                if (!names.TryGetValue(path, out inode))
                {
                    // The open succeeded without creating, so the file exists but the names table
                    // lacks it; going on would model the wrong files.
                    if (!flags.Contains("O_CREAT", StringComparison.Ordinal)) throw Unsupported(name, args);
                    inode = nextInode++;
                    names[path] = inode;
                    ops.Add(new CreateFile(path, inode.Value));
                }
                else if (inode is { } existing && flags.Contains("O_TRUNC", StringComparison.Ordinal))
                {
                    // Only for a file that existed: a new one is empty already, and a folder has
                    // no number.
                    ops.Add(new Truncate(existing, 0));
                }
                // Opens for reading are kept too, as a folder is opened that way to be synced.
                fds[(int)ret] = (inode, path, 0);
                return;
            }
            case "close":
                // The system reuses descriptor numbers, and opens outside the root are not
                // recorded; a stale entry would credit their writes to this file.
                fds.Remove(int.Parse(args[0], CultureInfo.InvariantCulture));
                return;
            case "write" or "pwrite64":
            {
                // Passes over descriptors that are not under the root, such as standard output.
                if (!fds.TryGetValue(Fd(args[0]), out var f) || f.Inode is not { } inode) return;
                long offset = name == "write" ? f.Position : long.Parse(args[3], CultureInfo.InvariantCulture);
                // Only the bytes the call reports as written count: if 10 were asked for and 6
                // returned, the first 6 are kept and the position moves by 6.
                byte[] data = Encoding.Latin1.GetBytes(s[0])[..(int)ret];
                ops.Add(new WriteBytes(inode, offset, data));
                // pwrite64 names its own offset and leaves the position alone.
                if (name == "write") fds[Fd(args[0])] = f with { Position = f.Position + ret };
                return;
            }
            case "writev" or "pwritev" or "pwritev2" or "dup" or "dup2" or "dup3" or "symlink" or "symlinkat" or "truncate" or "rmdir" or "sync_file_range":
                // Looks at all arguments, since the place of the descriptor differs between these
                // calls and dup2 has two.
                if (s.Any(Ours) || args.Any(a => fds.ContainsKey(FdOrMinus(a)))) throw Unsupported(name, args);
                return;
            case "ftruncate":
                if (fds.TryGetValue(Fd(args[0]), out var t) && t.Inode is { } ti) ops.Add(new Truncate(ti, long.Parse(args[1], CultureInfo.InvariantCulture)));
                return;
            case "fsync" or "fdatasync":
                if (!fds.TryGetValue(Fd(args[0]), out var synced)) return;
                // A descriptor without a number is a folder, whose sync settles names rather than
                // bytes.
                ops.Add(synced.Inode is { } si ? new SyncFile(si) : new SyncFolder(synced.Path));
                return;
            case "rename" or "renameat" or "renameat2":
            {
                var (from, to) = (s[0], s[1]);
                if (!Ours(from) && !Ours(to)) return;
                // A rename across folders would change two folders, each with its own sync.
                if (Path.GetDirectoryName(from) != Path.GetDirectoryName(to)) throw Unsupported(name, args);
                // The target takes over the source's number: with data.tmp as 3 and data as 1,
                // data becomes 3. Descriptors open on file 1 still refer to it.
                names[to] = names[from];
                names.Remove(from);
                ops.Add(new RenameEntry(from, to));
                return;
            }
            case "link" or "linkat":
                if (!Ours(s[1])) return;
                // Both names now share one number, so a write to the file shows under either.
                names[s[1]] = names[s[0]];
                ops.Add(new LinkEntry(s[0], s[1]));
                return;
            case "unlink" or "unlinkat":
                if (!Ours(s[0])) return;
                // Only unlinkat has this flag, as its last argument; for unlink the last argument
                // is S.
                if (args[^1].Contains("AT_REMOVEDIR", StringComparison.Ordinal)) throw Unsupported(name, args);
                // Only the name goes; a descriptor still open keeps its number and can be written
                // to.
                names.Remove(s[0]);
                ops.Add(new RemoveEntry(s[0]));
                return;
            case "mkdir" or "mkdirat":
                if (!Ours(s[0])) return;
                // Null marks a folder, so a later open of it is recorded without a create.
                names[s[0]] = null;
                ops.Add(new MakeFolder(s[0]));
                return;
            case "syncfs" or "sync":
                throw Unsupported(name, args); // the stores never sync a whole file system; model it before relying on it
        }
    }

    private static int Fd(string arg) => int.Parse(arg, CultureInfo.InvariantCulture);
    /// <summary>
    /// Gives -1 for S or a flag name, which matches no entry because only successful opens are
    /// stored.
    /// </summary>
    private static int FdOrMinus(string arg) => int.TryParse(arg, NumberStyles.Integer, CultureInfo.InvariantCulture, out int fd) ? fd : -1;

    private static InvalidDataException Unsupported(string name, string[] args) =>
        new($"the power-cut model does not know this call on the store's files: {name}({string.Join(", ", args)})");

    /// <summary>"\x41\x42" → the bytes as Latin-1 characters (paths are ASCII here; data stays byte for byte).</summary>
    private static string Decode(string hex)
    {
        // Each byte takes four characters, with its two digits at offset 2: for the second byte, i
        // = 1, they start at 6.
        var chars = new char[hex.Length / 4];
        for (int i = 0; i < chars.Length; i++) chars[i] = (char)Convert.ToByte(hex.Substring(i * 4 + 2, 2), 16);
        return new string(chars);
    }
}
