using System.Globalization;

namespace CityDrive.Bench;

/// <summary>
/// Where the process's resident memory is, by kind of mapping (Linux only): the C allocator's main heap
/// (the drawing driver's buffers and pictures), other anonymous memory (the managed heap, the allocator's
/// thread arenas, stacks), the runtime's compiled code, the assemblies and the native libraries' pages.
/// </summary>
internal static class ResidentSplit
{
    /// <summary>Megabytes resident by kind, largest first; empty where the system does not tell.</summary>
    public static List<(string Kind, double Megabytes)> Read()
    {
        var kinds = new Dictionary<string, long>();
        string? kind = null;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/smaps"))
            {
                if (IsMappingLine(line))
                {
                    kind = KindOf(line);
                    continue;
                }
                if (kind != null && line.StartsWith("Rss:", StringComparison.Ordinal))
                {
                    var kb = long.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
                    kinds[kind] = kinds.GetValueOrDefault(kind) + kb;
                }
            }
        }
        catch (IOException)
        {
            return new();
        }
        catch (UnauthorizedAccessException)
        {
            return new();
        }
        SplitMappedBlocks(kinds);
        return kinds.Select(k => (k.Key, k.Value / 1024.0)).OrderByDescending(k => k.Item2).ToList();
    }

    // The allocator maps its large blocks as anonymous memory of their own: told apart here, as the
    // system does not, so that a block moved out of the main heap is not counted as the managed heap's.
    private static void SplitMappedBlocks(Dictionary<string, long> kinds)
    {
        if (!NativeHeap.TryRead(out _, out _, out var mapped) || mapped == 0 || !kinds.TryGetValue(Anonymous, out var anonymous)) return;
        var kb = Math.Min(mapped / 1024, anonymous);
        kinds[Anonymous] = anonymous - kb;
        kinds["C allocator's blocks mapped on their own"] = kb;
    }

    private const string Anonymous = "anonymous (managed heap, allocator arenas, stacks, driver code)";

    // "start-end perms offset dev inode [path]": the first field holds the dash, the second the permissions.
    private static bool IsMappingLine(string line)
    {
        var space = line.IndexOf(' ');
        return space > 0 && char.IsAsciiHexDigit(line[0]) && line.AsSpan(0, space).Contains('-') && line.Length > space + 5 && line[space + 1] is 'r' or '-';
    }

    private static string KindOf(string line)
    {
        var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        var path = fields.Length > 5 ? fields[5].Trim() : "";
        if (path.Length == 0) return Anonymous;
        if (path == "[heap]") return "C allocator's main heap";
        if (path.StartsWith("memfd:doublemapper", StringComparison.Ordinal)) return "runtime's compiled code";
        if (path.StartsWith('[')) return path;
        if (path.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)) return "assemblies";
        var name = Path.GetFileName(path);
        return name.Contains(".so", StringComparison.Ordinal) ? "library " + name : "file " + name;
    }
}
