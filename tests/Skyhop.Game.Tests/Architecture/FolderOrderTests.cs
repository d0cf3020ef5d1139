using System.Collections.Immutable;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

namespace Skyhop.Game.Tests.Architecture;

/// <summary>
/// The game's folders point one way. Read from the compiled assembly: every type, method and field a type names (its
/// base, interfaces, fields, signatures, attributes and every token its code loads) is a reference from the type's
/// folder to the named one's, and a folder may name only folders below it. The sources' namespaces are read too, for
/// what compiling leaves no trace of.
/// </summary>
public class FolderOrderTests
{
    /// <summary>
    /// The game's folders, lowest first, in layers: a folder may name any folder of a lower layer and none of its own
    /// layer or above. "" is the game's root (<see cref="SkyhopGame"/>, which plugs it all into a host).
    /// </summary>
    internal static readonly string[][] Layers =
    [
        ["texts"],                                  // the string tables and the language in use
        ["rules"],                                  // the rules that are tables
        ["state", "art", "sound"],                  // one game's state and its run events; the recipes of pictures and sounds
        ["content"],                                // names shared by scenes and behaviours, the painted content, UI builders
        ["services", "missions"],                   // adverts, analytics, promotion; the mission schedule and its counters
        ["run", "flow", "menu", "audio"],           // the character and level, the run manager and results, the menu, the music: events and state only between them
        ["effects", "autoplay", "diagnostics"],     // what watches a run: feedback, the built-in player, the state dump
        ["scenes"],                                 // the builders: what each screen holds
        [""],
    ];

    private static int Layer(string folder) => Array.FindIndex(Layers, l => l.Contains(folder));

    private static bool MayReference(string from, string to) => Layer(from) > Layer(to);

    [Fact]
    public void Every_reference_between_the_game_s_folders_points_down()
    {
        var against = ReferencesAgainstTheOrder(References(typeof(SkyhopGame).Assembly.Location));
        Assert.True(against.Count == 0, "references against the order of folders:\n  " + string.Join("\n  ", against));
    }

    /// <summary>
    /// A constant is copied into the code that reads it, so the compiled game does not show who reads a scene's name:
    /// the sources' namespaces (usings and qualified names) are held to the same order.
    /// </summary>
    [Fact]
    public void Every_namespace_a_source_file_names_is_of_a_lower_folder()
    {
        var against = ReferencesAgainstTheOrder(SourceReferences(GameSources()));
        Assert.True(against.Count == 0, "sources naming a folder against the order:\n  " + string.Join("\n  ", against));
    }

    [Fact]
    public void Every_folder_of_the_game_has_a_place_in_the_order()
    {
        using var stream = File.OpenRead(typeof(SkyhopGame).Assembly.Location);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        var folders = md.TypeDefinitions.Select(t => Folder(md, t)).OfType<string>().Distinct()
            .Where(f => !Layers.Any(l => l.Contains(f))).ToList();
        Assert.True(folders.Count == 0, "folders with no place: " + string.Join(", ", folders));
    }

    private static List<string> ReferencesAgainstTheOrder(IEnumerable<Reference> references) =>
        references.Where(r => r.FromFolder != r.ToFolder && !MayReference(r.FromFolder, r.ToFolder))
            .GroupBy(r => (r.FromFolder, r.ToFolder))
            .Select(g => $"{g.Key.FromFolder} -> {g.Key.ToFolder}: " + string.Join(", ", g.Select(r => $"{r.From} -> {r.To}").Distinct().Order()))
            .Order().ToList();

    private static string GameSources([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "src", "Skyhop.Game"));

    private static readonly Regex GameNamespace = new(@"\bSkyhop\.Game\.([A-Z]\w*)", RegexOptions.Compiled);

    /// <summary>Each game namespace a source file names outside its own namespace line, as a reference from the file's folder.</summary>
    internal static IReadOnlyList<Reference> SourceReferences(string root)
    {
        var found = new HashSet<Reference>();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (relative.StartsWith("bin/", StringComparison.Ordinal) || relative.StartsWith("obj/", StringComparison.Ordinal)) continue;
            var slash = relative.IndexOf('/');
            var folder = slash < 0 ? "" : relative[..slash];
            foreach (var line in File.ReadLines(file))
            {
                if (line.StartsWith("namespace ", StringComparison.Ordinal)) continue;
                foreach (Match m in GameNamespace.Matches(line))
                    found.Add(new Reference(folder, relative, m.Groups[1].Value.ToLowerInvariant(), "Skyhop.Game." + m.Groups[1].Value));
            }
        }
        return [.. found];
    }

    /// <summary>One reference from a type of the game to another: folders and the types' names.</summary>
    internal sealed record Reference(string FromFolder, string From, string ToFolder, string To);

    /// <summary>Every reference between the assembly's own types, each type counted as its outermost declaring type.</summary>
    internal static IReadOnlyList<Reference> References(string assemblyPath)
    {
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        var found = new HashSet<Reference>();
        foreach (var handle in md.TypeDefinitions)
        {
            var from = Outermost(md, handle);
            if (Folder(md, from) is not { } fromFolder) continue;
            var fromName = Name(md, from);
            foreach (var to in NamedBy(md, pe, handle))
            {
                var target = Outermost(md, to);
                if (target == from || Folder(md, target) is not { } toFolder) continue;
                found.Add(new Reference(fromFolder, fromName, toFolder, Name(md, target)));
            }
        }
        return [.. found];
    }

    /// <summary>The folder of a type: the part of its namespace after "Skyhop.Game.", "" for the root; null outside the game.</summary>
    private static string? Folder(MetadataReader md, TypeDefinitionHandle handle)
    {
        var ns = md.GetString(md.GetTypeDefinition(handle).Namespace);
        if (ns == "Skyhop.Game") return "";
        if (!ns.StartsWith("Skyhop.Game.", StringComparison.Ordinal)) return null;
        var rest = ns["Skyhop.Game.".Length..];
        var dot = rest.IndexOf('.');
        return (dot < 0 ? rest : rest[..dot]).ToLowerInvariant();
    }

    private static string Name(MetadataReader md, TypeDefinitionHandle handle) => md.GetString(md.GetTypeDefinition(handle).Name);

    private static TypeDefinitionHandle Outermost(MetadataReader md, TypeDefinitionHandle handle)
    {
        while (md.GetTypeDefinition(handle).GetDeclaringType() is { IsNil: false } outer) handle = outer;
        return handle;
    }

    /// <summary>The assembly's own types that the type <paramref name="handle"/> names anywhere.</summary>
    private static HashSet<TypeDefinitionHandle> NamedBy(MetadataReader md, PEReader pe, TypeDefinitionHandle handle)
    {
        var named = new HashSet<TypeDefinitionHandle>();
        var provider = new TypeCollector(md, named);
        var type = md.GetTypeDefinition(handle);
        void Entity(EntityHandle e) => AddEntity(md, e, named, provider);
        void Attributes(CustomAttributeHandleCollection attributes)
        {
            foreach (var a in attributes) Entity(md.GetCustomAttribute(a).Constructor);
        }
        void Constraints(GenericParameterHandleCollection parameters)
        {
            foreach (var p in parameters)
                foreach (var c in md.GetGenericParameter(p).GetConstraints()) Entity(md.GetGenericParameterConstraint(c).Type);
        }

        if (!type.BaseType.IsNil) Entity(type.BaseType);
        foreach (var i in type.GetInterfaceImplementations()) Entity(md.GetInterfaceImplementation(i).Interface);
        Attributes(type.GetCustomAttributes());
        Constraints(type.GetGenericParameters());
        foreach (var f in type.GetFields())
        {
            var field = md.GetFieldDefinition(f);
            field.DecodeSignature(provider, null);
            Attributes(field.GetCustomAttributes());
        }
        foreach (var p in type.GetProperties())
        {
            var property = md.GetPropertyDefinition(p);
            property.DecodeSignature(provider, null);
            Attributes(property.GetCustomAttributes());
        }
        foreach (var e in type.GetEvents())
        {
            var ev = md.GetEventDefinition(e);
            Entity(ev.Type);
            Attributes(ev.GetCustomAttributes());
        }
        foreach (var m in type.GetMethods())
        {
            var method = md.GetMethodDefinition(m);
            method.DecodeSignature(provider, null);
            Attributes(method.GetCustomAttributes());
            Constraints(method.GetGenericParameters());
            foreach (var p in method.GetParameters()) Attributes(md.GetParameter(p).GetCustomAttributes());
            if (method.RelativeVirtualAddress == 0) continue;
            var body = pe.GetMethodBody(method.RelativeVirtualAddress);
            if (!body.LocalSignature.IsNil)
                md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(provider, null);
            foreach (var token in Tokens(body.GetILReader()))
            {
                var kind = (HandleKind)(token >> 24);
                if (kind is HandleKind.UserString) continue;
                if (kind is HandleKind.StandaloneSignature)
                {
                    md.GetStandaloneSignature((StandaloneSignatureHandle)MetadataTokens.EntityHandle(token)).DecodeMethodSignature(provider, null);
                    continue;
                }
                Entity(MetadataTokens.EntityHandle(token));
            }
        }
        return named;
    }

    private static void AddEntity(MetadataReader md, EntityHandle e, HashSet<TypeDefinitionHandle> named, TypeCollector provider)
    {
        switch (e.Kind)
        {
            case HandleKind.TypeDefinition:
                named.Add((TypeDefinitionHandle)e);
                break;
            case HandleKind.TypeSpecification:
                md.GetTypeSpecification((TypeSpecificationHandle)e).DecodeSignature(provider, null);
                break;
            case HandleKind.MethodDefinition:
                named.Add(md.GetMethodDefinition((MethodDefinitionHandle)e).GetDeclaringType());
                break;
            case HandleKind.FieldDefinition:
                named.Add(md.GetFieldDefinition((FieldDefinitionHandle)e).GetDeclaringType());
                break;
            case HandleKind.MemberReference:
                var member = md.GetMemberReference((MemberReferenceHandle)e);
                AddEntity(md, member.Parent, named, provider);
                if (member.GetKind() == MemberReferenceKind.Method) member.DecodeMethodSignature(provider, null);
                else member.DecodeFieldSignature(provider, null);
                break;
            case HandleKind.MethodSpecification:
                var generic = md.GetMethodSpecification((MethodSpecificationHandle)e);
                AddEntity(md, generic.Method, named, provider);
                generic.DecodeSignature(provider, null);
                break;
        }
    }

    private static readonly ImmutableDictionary<short, OperandType> Operands =
        typeof(OpCodes).GetFields().Select(f => (OpCode)f.GetValue(null)!).ToImmutableDictionary(o => o.Value, o => o.OperandType);

    /// <summary>The metadata tokens a method's code loads, in order.</summary>
    private static IEnumerable<int> Tokens(BlobReader il)
    {
        var tokens = new List<int>();
        while (il.RemainingBytes > 0)
        {
            short code = il.ReadByte();
            if (code == 0xFE) code = unchecked((short)(0xFE00 | il.ReadByte()));
            switch (Operands[code])
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: il.ReadByte(); break;
                case OperandType.InlineVar: il.ReadInt16(); break;
                case OperandType.InlineI or OperandType.InlineBrTarget or OperandType.ShortInlineR: il.ReadInt32(); break;
                case OperandType.InlineI8 or OperandType.InlineR: il.ReadInt64(); break;
                case OperandType.InlineSwitch:
                    var targets = il.ReadInt32();
                    il.Offset += 4 * targets;
                    break;
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType
                    or OperandType.InlineSig or OperandType.InlineString:
                    tokens.Add(il.ReadInt32());
                    break;
                default: throw new InvalidOperationException($"operand of {code:X}");
            }
        }
        return tokens;
    }

    /// <summary>Decodes signatures for their side effect: every type of the assembly's own met on the way.</summary>
    private sealed class TypeCollector(MetadataReader md, HashSet<TypeDefinitionHandle> named) : ISignatureTypeProvider<int, object?>
    {
        public int GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            named.Add(handle);
            return 0;
        }
        public int GetTypeFromSpecification(MetadataReader reader, object? context, TypeSpecificationHandle handle, byte rawTypeKind) =>
            md.GetTypeSpecification(handle).DecodeSignature(this, context);
        public int GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => 0;
        public int GetPrimitiveType(PrimitiveTypeCode typeCode) => 0;
        public int GetArrayType(int elementType, ArrayShape shape) => 0;
        public int GetSZArrayType(int elementType) => 0;
        public int GetByReferenceType(int elementType) => 0;
        public int GetPointerType(int elementType) => 0;
        public int GetPinnedType(int elementType) => 0;
        public int GetGenericInstantiation(int genericType, ImmutableArray<int> typeArguments) => 0;
        public int GetGenericMethodParameter(object? context, int index) => 0;
        public int GetGenericTypeParameter(object? context, int index) => 0;
        public int GetFunctionPointerType(MethodSignature<int> signature) => 0;
        public int GetModifiedType(int modifier, int unmodifiedType, bool isRequired) => 0;
    }
}
