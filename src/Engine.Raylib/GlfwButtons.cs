using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Raylib_cs.Raylib;
using Engine.Core;

namespace Engine.Raylib;

/// <summary>
/// The window's mouse-button events as GLFW delivers them, each press and release in order. Raylib keeps only the
/// buttons' state at each poll, so a press and release within one poll (a quick click on a slow frame) leave no
/// trace there. Raylib links GLFW in without exporting it; its library keeps a full symbol table, so GLFW's
/// <c>glfwSetMouseButtonCallback</c> is found there by name, checked against the loaded library, and our callback is
/// put in front of raylib's own, which it then calls. Where any of that does not hold, nothing is changed and the
/// buttons are read from raylib's state as before.
/// </summary>
internal static unsafe class GlfwButtons
{
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_raylibCallback;
    private static readonly List<(int button, bool down, Vector2 at)> s_events = [];

    /// <summary>True once our callback is in place for the open window.</summary>
    public static bool attached { get; private set; }

    /// <summary>Installs the callback on raylib's window; false (and nothing changed) where it cannot.</summary>
    public static bool Attach()
    {
        if (attached) return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            var lib = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
            var initWindow = NativeLibrary.GetExport(lib, "InitWindow");
            if (!Dl.Find(initWindow, out string? file, out nint loadBase) || file == null) return false;
            var found = ElfSymbols.Find(file, ["InitWindow", "glfwSetMouseButtonCallback", "MouseButtonCallback"]);
            if (found.Count < 3 || loadBase + (nint)found["InitWindow"] != initWindow) return false; // not the library that is loaded
            var setCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(loadBase + (nint)found["glfwSetMouseButtonCallback"]);
            nint window = (nint)GetWindowHandle();
            if (window == 0) return false;
            delegate* unmanaged[Cdecl]<nint, int, int, int, void> ours = &OnButton;
            nint previous = setCallback(window, (nint)ours);
            if (previous != loadBase + (nint)found["MouseButtonCallback"])
            {
                setCallback(window, previous); // someone else's callback: leave it as it was
                return false;
            }
            s_raylibCallback = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)previous;
            s_events.Clear();
            attached = true;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException
                                       or EntryPointNotFoundException or BadImageFormatException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>The window is gone: the next one attaches afresh.</summary>
    public static void Detach()
    {
        attached = false;
        s_raylibCallback = null;
        s_events.Clear();
    }

    /// <summary>Hands over the presses and releases since the last call, oldest first.</summary>
    public static void Drain(List<(int button, bool down, Vector2 at)> into)
    {
        into.AddRange(s_events);
        s_events.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // Raylib's own callback runs first, so its mouse position is the one the press happened at.
        s_raylibCallback(window, button, action, mods);
        if (button is >= 0 and < 3 && action is 0 or 1 && s_events.Count < InputState.MaxQueued)
            s_events.Add((button, action == 1, GetMousePosition()));
    }

    private static class Dl
    {
        [StructLayout(LayoutKind.Sequential)]
        private struct Info
        {
            public nint fname, fbase, sname, saddr;
        }

        [DllImport("libc.so.6", EntryPoint = "dladdr")]
        private static extern int LibcDladdr(nint address, out Info info);

        [DllImport("libdl.so.2", EntryPoint = "dladdr")]
        private static extern int LibdlDladdr(nint address, out Info info);

        /// <summary>The file and load address of the library holding <paramref name="address"/>.</summary>
        public static bool Find(nint address, out string? file, out nint loadBase)
        {
            Info info;
            int ok;
            try { ok = LibcDladdr(address, out info); }
            catch (EntryPointNotFoundException) { ok = LibdlDladdr(address, out info); } // glibc before 2.34
            file = ok != 0 ? Marshal.PtrToStringUTF8(info.fname) : null;
            loadBase = info.fbase;
            return ok != 0 && info.fbase != 0;
        }
    }
}

/// <summary>Reads the full symbol table (.symtab) of a 64-bit little-endian ELF file.</summary>
internal static class ElfSymbols
{
    /// <summary>The values of the named symbols found there (addresses relative to the load address in a library).</summary>
    public static Dictionary<string, ulong> Find(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>();
        var elf = File.ReadAllBytes(path);
        var span = elf.AsSpan();
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F') return found;
        if (elf[4] != 2 || elf[5] != 1) return found; // 64-bit, little-endian only
        ulong shoff = Read64(span, 0x28);
        int shentsize = Read16(span, 0x3A), shnum = Read16(span, 0x3C);
        if (shentsize < 64 || shoff == 0 || shoff + (ulong)(shnum * shentsize) > (ulong)elf.Length) return found;
        for (int i = 0; i < shnum; i++)
        {
            int sh = (int)shoff + i * shentsize;
            if (Read32(span, sh + 4) != 2) continue; // SHT_SYMTAB
            ulong symOff = Read64(span, sh + 24), symSize = Read64(span, sh + 32), entSize = Read64(span, sh + 56);
            int link = (int)Read32(span, sh + 40);
            if (entSize < 24 || link >= shnum || symOff + symSize > (ulong)elf.Length) return found;
            int strSh = (int)shoff + link * shentsize;
            ulong strOff = Read64(span, strSh + 24), strSize = Read64(span, strSh + 32);
            if (strOff + strSize > (ulong)elf.Length) return found;
            var strings = span.Slice((int)strOff, (int)strSize);
            for (ulong at = symOff; at + entSize <= symOff + symSize; at += entSize)
            {
                int s = (int)at;
                if ((span[s + 4] & 0xF) != 2) continue; // STT_FUNC
                uint nameAt = Read32(span, s);
                if (nameAt >= strSize) continue;
                var rest = strings[(int)nameAt..];
                int end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                var name = System.Text.Encoding.ASCII.GetString(rest[..end]);
                if (names.Contains(name) && !found.ContainsKey(name)) found[name] = Read64(span, s + 8);
            }
            break;
        }
        return found;
    }

    private static ushort Read16(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(b[at..]);
    private static uint Read32(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);
    private static ulong Read64(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(b[at..]);
}
