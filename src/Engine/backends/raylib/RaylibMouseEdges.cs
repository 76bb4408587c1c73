using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace engine;

/// <summary>
/// Every press and release of the mouse buttons, as the window system delivers them. Raylib keeps only whether
/// a button is down after each poll, so a press and its release in one poll (a quick click, a touchpad tap)
/// leave no trace there. Its window layer's button callback is public inside the native library but not
/// exported; on Linux it is found through the library's own symbol table, and this class puts itself in front
/// of raylib's handler, which it calls on. Where that is not possible, the backend samples the buttons as before.
/// </summary>
internal static unsafe class RaylibMouseEdges
{
    [ProcessWide("the button edges the native callback queued since the last poll; one window per process")]
    private static readonly List<ButtonEdge> Pending = new(16);
    [ProcessWide("the native library's own handler, chained once per process")]
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _raylibHandler;
    // Found once: the library stays loaded for the life of the process.
    [ProcessWide("a native entry point, looked up once per process")]
    private static delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr> _setCallback;
    [ProcessWide("a native entry point, looked up once per process")]
    private static delegate* unmanaged[Cdecl]<IntPtr> _currentContext;
    [ProcessWide("whether the native callback is chained, once per process")]
    private static bool _installed;

    /// <summary>True once the edges are seen; false when only the sampled state is known.</summary>
    public static bool Installed => _installed;

    public static bool TryInstall()
    {
        if (_installed) return true;
        try
        {
            if (!OperatingSystem.IsLinux()) return Unavailable("the symbol lookup reads ELF libraries only");
            if (_setCallback == null)
            {
                if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return Unavailable("raylib is not loaded");
                var anchor = NativeLibrary.GetExport(library, "InitWindow");
                var path = MappedFileOf(anchor);
                if (path is null) return Unavailable("the library's file is not known");
                var symbols = ElfSymbols(path, "InitWindow", "glfwSetMouseButtonCallback", "glfwGetCurrentContext");
                if (symbols is null) return Unavailable("the library has no symbol table");
                long bias = (long)anchor - (long)symbols[0];
                _currentContext = (delegate* unmanaged[Cdecl]<IntPtr>)(bias + (long)symbols[2]);
                _setCallback = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(bias + (long)symbols[1]);
            }
            var setCallback = _setCallback;
            var currentContext = _currentContext;
            var window = currentContext();
            if (window == IntPtr.Zero) return Unavailable("no window is current");
            delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> ours = &OnMouseButton;
            _raylibHandler = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)setCallback(window, (IntPtr)ours);
            _installed = true;
            return true;
        }
        // Whatever stands in the way (an unusual library file, a system without these files), sampling remains.
        catch (Exception e)
        {
            return Unavailable(e.GetType().Name + ": " + e.Message);
        }
    }

    private static bool Unavailable(string why)
    {
        Log.Info("raylib: mouse buttons are sampled once a frame (" + why + ")");
        return false;
    }

    /// <summary>Hands the edges seen since the last call to the frame's input, in window pixels with y up.</summary>
    public static void Drain(InputState input, int height)
    {
        for (int i = 0; i < Pending.Count; i++)
        {
            var e = Pending[i];
            input.AddButtonEdge(e.Button, e.Down, new Vector2(e.Position.X, height - e.Position.Y));
        }
        Pending.Clear();
    }

    /// <summary>Forgets the hook when the window closes (its callbacks go with it).</summary>
    public static void Uninstall()
    {
        _installed = false;
        _raylibHandler = null;
        Pending.Clear();
    }

    // Runs inside raylib's event poll, on the main thread. Raylib's handler runs first, so its own state is
    // what it was; the pointer position read here is the one of the press or release (events come in order).
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        try
        {
            if (_raylibHandler != null) _raylibHandler(window, button, action, mods);
            // The window layer numbers left 0, right 1, middle 2, as the engine does; 1 presses, 0 releases.
            if (button is >= 0 and < 3 && action is 0 or 1 && Pending.Count < 256)
                Pending.Add(new ButtonEdge { Button = button, Down = action == 1, Position = Raylib.GetMousePosition() });
        }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>The file mapped at an address of this process.</summary>
    private static string? MappedFileOf(IntPtr address)
    {
        ulong at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-');
            int space = line.IndexOf(' ');
            if (dash < 0 || space < dash) continue;
            ulong from = Convert.ToUInt64(line[..dash], 16), to = Convert.ToUInt64(line[(dash + 1)..space], 16);
            if (at < from || at >= to) continue;
            int slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..].Trim();
        }
        return null;
    }

    /// <summary>The values of the named symbols in a 64-bit little-endian ELF file's symbol table, or null when one is missing.</summary>
    private static ulong[]? ElfSymbols(string path, params string[] names)
    {
        var elf = File.ReadAllBytes(path);
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        var span = elf.AsSpan();
        long sectionHeaders = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int headerSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        ReadOnlySpan<byte> Section(int index, out uint type, out uint link, out long entrySize)
        {
            var all = elf.AsSpan();
            var h = all.Slice(checked((int)(sectionHeaders + (long)index * headerSize)), 64);
            type = BinaryPrimitives.ReadUInt32LittleEndian(h[4..]);
            long offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(h[24..]);
            long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(h[32..]);
            link = BinaryPrimitives.ReadUInt32LittleEndian(h[40..]);
            entrySize = (long)BinaryPrimitives.ReadUInt64LittleEndian(h[56..]);
            return all.Slice(checked((int)offset), checked((int)size));
        }
        var wanted = new byte[names.Length][];
        for (int n = 0; n < names.Length; n++) wanted[n] = System.Text.Encoding.ASCII.GetBytes(names[n]);
        var values = new ulong[names.Length];
        int found = 0;
        for (int i = 0; i < count; i++)
        {
            var table = Section(i, out uint type, out uint link, out long entrySize);
            if (type != 2 || entrySize < 24) continue; // the full symbol table, not the exported one
            var strings = Section((int)link, out _, out _, out _);
            for (long at = 0; at + 24 <= table.Length; at += entrySize)
            {
                var sym = table.Slice((int)at, 24);
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (nameAt <= 0 || nameAt >= strings.Length) continue;
                var rest = strings[nameAt..];
                var name = rest[..Math.Max(0, rest.IndexOf((byte)0))];
                for (int n = 0; n < names.Length; n++)
                {
                    if (values[n] != 0 || !name.SequenceEqual(wanted[n])) continue;
                    values[n] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                    found++;
                }
            }
        }
        return found == names.Length ? values : null;
    }
}
