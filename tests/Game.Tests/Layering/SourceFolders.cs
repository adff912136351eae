using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;

namespace GameTests.Layering;

/// <summary>
/// The folder of src/Game each type of the game is written in ("controllers", "logic", "online"...), read from the
/// debugging symbols built beside the game: a folder is a subsystem, and several share a namespace.
/// </summary>
internal static class SourceFolders
{
    // Types with no method body name their files here.
    private static readonly Guid s_typeDocuments = new("932E74BC-DBA9-4478-8D46-0F32A7BAB3D3");

    private static readonly Lazy<Dictionary<int, string>> s_folders = new(Read);

    /// <summary>The first folder under src/Game of <paramref name="type"/>'s outermost type, or null outside the game.</summary>
    public static string? Of(Type type)
    {
        type = TypeUse.Outermost(type);
        if (type.Assembly != Game) return null;
        return s_folders.Value.TryGetValue(type.MetadataToken, out var folder) ? folder : null;
    }

    public static Assembly Game => typeof(Vantora.GameModel.Halvane).Assembly;

    private static Dictionary<int, string> Read()
    {
        var dll = Game.Location;
        using var pe = new System.Reflection.PortableExecutable.PEReader(File.OpenRead(dll));
        var meta = pe.GetMetadataReader();
        using var pdbFile = File.OpenRead(Path.ChangeExtension(dll, ".pdb"));
        using var provider = MetadataReaderProvider.FromPortablePdbStream(pdbFile);
        var pdb = provider.GetMetadataReader();

        string? FolderOf(DocumentHandle d)
        {
            var path = pdb.GetString(pdb.GetDocument(d).Name).Replace('\\', '/');
            const string ROOT = "/src/Game/";
            int at = path.LastIndexOf(ROOT, StringComparison.Ordinal);
            if (at < 0) return null;
            var rest = path[(at + ROOT.Length)..];
            int slash = rest.IndexOf('/');
            return slash < 0 ? null : rest[..slash];
        }

        var folders = new Dictionary<int, string>();
        foreach (var typeHandle in meta.TypeDefinitions)
        {
            var def = meta.GetTypeDefinition(typeHandle);
            string? folder = null;
            foreach (var m in def.GetMethods())
            {
                var info = pdb.GetMethodDebugInformation(m.ToDebugInformationHandle());
                foreach (var point in info.GetSequencePoints())
                {
                    folder = FolderOf(point.Document);
                    if (folder != null) break;
                }
                if (folder != null) break;
            }
            if (folder is null)
            {
                foreach (var c in pdb.GetCustomDebugInformation(typeHandle))
                {
                    var cdi = pdb.GetCustomDebugInformation(c);
                    if (pdb.GetGuid(cdi.Kind) != s_typeDocuments) continue;
                    var blob = pdb.GetBlobReader(cdi.Value);
                    if (blob.RemainingBytes > 0) folder = FolderOf(MetadataTokens.DocumentHandle(blob.ReadCompressedInteger()));
                }
            }
            if (folder != null) folders[MetadataTokens.GetToken(typeHandle)] = folder;
        }
        return folders;
    }
}
