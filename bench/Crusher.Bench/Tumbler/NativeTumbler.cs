using System.Runtime.InteropServices;

namespace Crusher.Bench.Tumbler;

/// <summary>The tumbler on native Box2D v3, the yardstick library beside the project (not part of it).</summary>
internal static partial class NativeTumbler
{
    public const string DefaultFolder = "../shared/anchors/box2d-tumbler";
    private const string Library = "tumbler";

    /// <summary>Loads the library from the folder; false where the file is absent.</summary>
    public static bool TryLoad(string folder)
    {
        string file = Path.GetFullPath(Path.Combine(folder, "libtumbler.so"));
        if (!File.Exists(file)) return false;
        var handle = NativeLibrary.Load(file);
        NativeLibrary.SetDllImportResolver(typeof(NativeTumbler).Assembly, (name, _, _) => name == Library ? handle : IntPtr.Zero);
        return true;
    }

    [LibraryImport(Library, EntryPoint = "tb_create")]
    public static partial int Create(int kinematic);

    [LibraryImport(Library, EntryPoint = "tb_step")]
    public static partial void Step();

    [LibraryImport(Library, EntryPoint = "tb_awake")]
    public static partial int Awake();

    [LibraryImport(Library, EntryPoint = "tb_destroy")]
    public static partial void Destroy();
}
