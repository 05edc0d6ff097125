/*
 * Reads a compiled assembly and its PDB and lists which source folders use types from which
 * others. Read is the way in: the constructor first maps types to folders from the PDB, then
 * ReadReferences walks each type's metadata and method bodies and pairs the folders of user and
 * used. That order matters, since the pairing looks folders up in the finished map. TypeCollector
 * gathers the used types through one set that signatures, tokens and attributes all add to.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Fusewick.Game.Tests.Layering;

/// <summary>One use of a type of one folder by a type of another.</summary>
public readonly record struct FolderReference(string From, string FromType, string To, string ToType);

/// <summary>
/// Reads which of the game's folders each compiled type refers to. A type's folder is the folder of its
/// source files, as the portable PDB records them; a type that keeps no source of its own (a closure,
/// an iterator) belongs where the type that declares it does, and an outer type with nothing but nested
/// types where they do. Generated files name no folder.
/// </summary>
public sealed class FolderReferences
{
    // The compiler's record of the files that declare a type which has no method bodies.
    static readonly Guid TypeDefinitionDocuments = new("932E74BC-DBA9-4478-8D46-0F32A7BAB3D3");
    /// <summary>
    /// Keyed by the opcode's value as a signed short, so two-byte opcodes are negative: ceq,
    /// 0xFE01, is stored as -511.
    /// </summary>
    static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value, o => o.OperandType);

    readonly MetadataReader _meta;
    readonly PEReader _pe;
    readonly string _projectFolder;
    /// <summary>
    /// Holds only types for which a document was found. A partial type spread over several folders
    /// has them all.
    /// </summary>
    readonly Dictionary<TypeDefinitionHandle, HashSet<string>> _folders = [];

    FolderReferences(PEReader pe, MetadataReader pdb, string projectFolder)
    {
        _pe = pe;
        _meta = pe.GetMetadataReader();
        _projectFolder = projectFolder;
        ReadFolders(pdb);
    }

    /// <summary>Every type's folder (a name from the source path, or "" for the project's root).</summary>
    public List<(string Type, IReadOnlySet<string> Folders)> Types { get; } = [];

    /// <summary>
    /// Within one type a used type counts once, however often it is mentioned, because it is
    /// collected in a set.
    /// </summary>
    public List<FolderReference> References { get; } = [];

    /// <summary>Reads an assembly beside its portable PDB; source files live under a folder named <paramref name="projectFolder"/>.</summary>
    public static FolderReferences Read(string assemblyPath, string projectFolder)
    {
        // Both readers close when Read returns, so everything that needs metadata must be turned
        // into strings and sets before then.
        using var pe = new PEReader(File.OpenRead(assemblyPath));
        using var pdbFile = MetadataReaderProvider.FromPortablePdbStream(File.OpenRead(Path.ChangeExtension(assemblyPath, ".pdb")));
        var refs = new FolderReferences(pe, pdbFile.GetMetadataReader(), projectFolder);
        refs.ReadReferences();
        refs.Types.AddRange(refs._meta.TypeDefinitions.Select(t => (refs.Name(t), refs.Folders(t))));
        return refs;
    }

    void ReadFolders(MetadataReader pdb)
    {
        foreach (var m in _meta.MethodDefinitions)
        {
            var info = pdb.GetMethodDebugInformation(m);
            // A method whose code spans several documents has a nil Document, and its sequence
            // points then name them one by one.
            var docs = info.Document.IsNil ? info.GetSequencePoints().Select(s => s.Document) : [info.Document];
            foreach (var d in docs) AddFolder(_meta.GetMethodDefinition(m).GetDeclaringType(), pdb, d);
        }
        foreach (var c in pdb.CustomDebugInformation)
        {
            var info = pdb.GetCustomDebugInformation(c);
            // Types without method bodies, such as plain enums and interfaces, get their folder
            // from this record.
            if (info.Parent.Kind != HandleKind.TypeDefinition || pdb.GetGuid(info.Kind) != TypeDefinitionDocuments) continue;
            var blob = pdb.GetBlobReader(info.Value);
            // The value is a run of compressed integers, each the row number of a document.
            while (blob.RemainingBytes > 0)
                AddFolder((TypeDefinitionHandle)info.Parent, pdb, MetadataTokens.DocumentHandle(blob.ReadCompressedInteger()));
        }
    }

    void AddFolder(TypeDefinitionHandle type, MetadataReader pdb, DocumentHandle doc)
    {
        if (doc.IsNil || FolderOf(pdb.GetString(pdb.GetDocument(doc).Name)) is not { } folder) return;
        if (!_folders.TryGetValue(type, out var set)) _folders[type] = set = [];
        set.Add(folder);
    }

    // The first folder under the project's own; files elsewhere (generated, obj) name no folder.
    string? FolderOf(string path)
    {
        // Paths may use either separator. With a project folder "Game", "/src/Game/Flow/Role.cs"
        // gives "Flow" and "/src/Game/Program.cs" gives "".
        var parts = path.Split('/', '\\');
        // The last match wins, so a parent directory of the same name does not mislead.
        int at = Array.LastIndexOf(parts, _projectFolder);
        if (at < 0) return null;
        var rest = parts[(at + 1)..];
        if (rest.Length == 1) return "";
        return rest[0] is "obj" or "bin" ? null : rest[0];
    }

    IReadOnlySet<string> Folders(TypeDefinitionHandle type)
    {
        // Walks outwards from the type itself, so a closure without documents of its own takes the
        // folders of the nearest enclosing type that has some.
        for (var t = type; !t.IsNil; t = _meta.GetTypeDefinition(t).GetDeclaringType())
            if (_folders.TryGetValue(t, out var set)) return set;
        // An outer type whose code all sits in its nested types lives where they do.
        return _meta.GetTypeDefinition(type).GetNestedTypes().SelectMany(Folders).ToHashSet();
    }

    void ReadReferences()
    {
        foreach (var handle in _meta.TypeDefinitions)
        {
            var used = new HashSet<TypeDefinitionHandle>();
            var collect = new TypeCollector(_meta, used);
            UsedBy(handle, collect);
            // A type with no known folder yields an empty set and so no references. A user in
            // folders A and B of a type in A gives only B to A.
            foreach (var from in Folders(handle))
                foreach (var target in used)
                    foreach (var to in Folders(target))
                        if (to != from) References.Add(new(from, Name(handle), to, Name(target)));
        }
    }

    /// <summary>
    /// Collects what the declaration mentions, then hands each method on. Property types need no
    /// step of their own, because the accessors' signatures carry them.
    /// </summary>
    void UsedBy(TypeDefinitionHandle handle, TypeCollector collect)
    {
        var type = _meta.GetTypeDefinition(handle);
        // Interfaces have no base type, so the handle can be nil.
        if (!type.BaseType.IsNil) collect.Add(type.BaseType);
        foreach (var i in type.GetInterfaceImplementations()) collect.Add(_meta.GetInterfaceImplementation(i).Interface);
        foreach (var p in type.GetGenericParameters())
            foreach (var c in _meta.GetGenericParameter(p).GetConstraints()) collect.Add(_meta.GetGenericParameterConstraint(c).Type);
        Attributes(type.GetCustomAttributes(), collect);
        foreach (var f in type.GetFields())
        {
            var field = _meta.GetFieldDefinition(f);
            field.DecodeSignature(collect, null);
            Attributes(field.GetCustomAttributes(), collect);
        }
        foreach (var p in type.GetProperties()) Attributes(_meta.GetPropertyDefinition(p).GetCustomAttributes(), collect);
        foreach (var e in type.GetEvents()) collect.Add(_meta.GetEventDefinition(e).Type);
        foreach (var m in type.GetMethods()) UsedByMethod(_meta.GetMethodDefinition(m), collect);
    }

    void UsedByMethod(MethodDefinition method, TypeCollector collect)
    {
        method.DecodeSignature(collect, null);
        Attributes(method.GetCustomAttributes(), collect);
        // Abstract methods have no body, and their address is zero.
        if (method.RelativeVirtualAddress == 0) return;
        var body = _pe.GetMethodBody(method.RelativeVirtualAddress);
        if (!body.LocalSignature.IsNil) _meta.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(collect, null);
        var il = body.GetILReader();
        while (il.RemainingBytes > 0)
        {
            short code = il.ReadByte();
            // 0xFE announces a two-byte opcode. The cast wraps to the same negative number that
            // the table uses as its key.
            if (code == 0xFE) code = unchecked((short)(0xFE00 | il.ReadByte()));
            // Without the operand's size the next opcode cannot be found, so reading on would take
            // operand bytes for instructions.
            if (!Operands.TryGetValue(code, out var operand)) throw new InvalidDataException($"unknown opcode {code:X} in {_meta.GetString(method.Name)}");
            switch (operand)
            {
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType:
                    collect.Add(MetadataTokens.EntityHandle(il.ReadInt32()));
                    break;
                case OperandType.InlineSwitch:
                    int targets = il.ReadInt32();
                    // A switch stores a count and then that many four-byte offsets: three targets
                    // take 4 + 12 bytes.
                    il.Offset += 4 * targets;
                    break;
                default:
                    il.Offset += OperandSize(operand);
                    break;
            }
        }
    }

    /// <summary>
    /// Gives the bytes to skip. The default of four covers long branches, 32-bit integers, short
    /// floats, and string and signature tokens.
    /// </summary>
    static int OperandSize(OperandType operand) => operand switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        _ => 4,
    };

    void Attributes(CustomAttributeHandleCollection attributes, TypeCollector collect)
    {
        // An attribute is known by its constructor, and Add resolves that to the declaring type.
        foreach (var a in attributes) collect.Add(_meta.GetCustomAttribute(a).Constructor);
    }

    string Name(TypeDefinitionHandle handle)
    {
        var type = _meta.GetTypeDefinition(handle);
        var name = _meta.GetString(type.Name);
        var declaring = type.GetDeclaringType();
        // Nested types carry no namespace of their own, so the name is built from the outermost
        // type inwards, as in "Space.Outer+Inner".
        if (!declaring.IsNil) return Name(declaring) + "+" + name;
        var ns = _meta.GetString(type.Namespace);
        return ns.Length == 0 ? name : ns + "." + name;
    }

    /// <summary>Gathers the assembly's own types out of signatures, tokens and generic instantiations.</summary>
    sealed class TypeCollector(MetadataReader meta, HashSet<TypeDefinitionHandle> used) : ISignatureTypeProvider<bool, object?>
    {
        /// <summary>
        /// Follows a handle until it reaches a type defined in this assembly. References to types
        /// of other assemblies match no case and are dropped.
        /// </summary>
        public void Add(EntityHandle handle)
        {
            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition: used.Add((TypeDefinitionHandle)handle); break;
                case HandleKind.TypeSpecification: meta.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(this, null); break;
                case HandleKind.FieldDefinition: used.Add(meta.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType()); break;
                case HandleKind.MethodDefinition: used.Add(meta.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType()); break;
                // The parent may be an instantiated generic type of this assembly, so it goes
                // through Add again.
                case HandleKind.MemberReference: Add(meta.GetMemberReference((MemberReferenceHandle)handle).Parent); break;
                case HandleKind.MethodSpecification:
                    var instantiation = meta.GetMethodSpecification((MethodSpecificationHandle)handle);
                    // For a generic method call, both the method's declaring type and its type
                    // arguments count as used.
                    Add(instantiation.Method);
                    instantiation.DecodeSignature(this, null);
                    break;
            }
        }

        /// <summary>
        /// The work is the side effect on the set; nothing here reads the returned bool.
        /// </summary>
        public bool GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => used.Add(handle);
        public bool GetTypeFromSpecification(MetadataReader reader, object? context, TypeSpecificationHandle handle, byte rawTypeKind)
        {
            Add(handle);
            return true;
        }
        public bool GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => false;
        public bool GetPrimitiveType(PrimitiveTypeCode typeCode) => false;
        public bool GetSZArrayType(bool elementType) => false;
        public bool GetArrayType(bool elementType, ArrayShape shape) => false;
        public bool GetByReferenceType(bool elementType) => false;
        public bool GetPointerType(bool elementType) => false;
        public bool GetPinnedType(bool elementType) => false;
        /// <summary>
        /// The decoder has already visited the generic type and its arguments by now, so there is
        /// nothing left to add.
        /// </summary>
        public bool GetGenericInstantiation(bool genericType, ImmutableArray<bool> typeArguments) => false;
        public bool GetGenericMethodParameter(object? genericContext, int index) => false;
        public bool GetGenericTypeParameter(object? genericContext, int index) => false;
        public bool GetModifiedType(bool modifier, bool unmodifiedType, bool isRequired) => false;
        public bool GetFunctionPointerType(MethodSignature<bool> signature) => false;
    }
}
