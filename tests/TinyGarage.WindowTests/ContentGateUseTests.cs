/*
 * Scans the game's compiled assemblies for calls that read or list files by path, and fails when
 * one is made outside the gate types. Calls walks the instructions of each method body, and Target
 * turns a call's metadata token into a type, member and parameter list, with FullName and
 * TypeNames supplying the names as text. IsReader then tests the called side against the Readers
 * table, and InGate tests the calling side. The names built here must match the spelling in Gate
 * and Readers exactly, with "+" between an outer and a nested type, or a call slips through
 * unmatched.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using TinyGarage.WindowTests.Game;

namespace TinyGarage.WindowTests;

/// <summary>
/// Every content file the game reads goes through the content gate: no code of the game's own assemblies outside
/// it opens, reads or lists a file by its path, nor hands a path to a library that would (raylib's loaders, the
/// picture library's Load). Read from the compiled code, call by call.
/// </summary>
public sealed class ContentGateUseTests
{
    // The gate: the reader and what tells a name's kind (with the types the compiler makes inside them).
    private static readonly string[] Gate = ["TinyGarage.Platform.Content.ContentFiles", "TinyGarage.Platform.Content.FileKinds"];

    /// <summary>
    /// Lambdas and async methods are compiled into nested types, so a prefix match is needed as
    /// well as equality. The "+" in the prefix keeps out another type whose name merely begins with
    /// a gate's name.
    /// </summary>
    private static bool InGate(string caller) => Gate.Any(g => caller == g || caller.StartsWith(g + "+", StringComparison.Ordinal));

    /// <summary>
    /// Full type name to the members that take a path. Members are compared whole and without their
    /// parameters, so all overloads of a name count, while raylib's LoadImageFromMemory does not
    /// match LoadImage. A new way of reading by path has to be added here to be noticed.
    /// </summary>
    private static readonly Dictionary<string, string[]> Readers = new()
    {
        ["System.IO.File"] = ["ReadAllBytes", "ReadAllText", "ReadAllLines", "ReadLines", "ReadAllBytesAsync", "ReadAllTextAsync", "OpenRead", "OpenText", "Open", "OpenHandle"],
        ["System.IO.Directory"] = ["GetFiles", "GetDirectories", "GetFileSystemEntries", "EnumerateFiles", "EnumerateDirectories", "EnumerateFileSystemEntries"],
        ["System.IO.DirectoryInfo"] = ["GetFiles", "GetDirectories", "GetFileSystemInfos", "EnumerateFiles", "EnumerateDirectories", "EnumerateFileSystemInfos"],
        ["System.IO.FileInfo"] = ["OpenRead", "OpenText", "Open"],
        ["System.IO.FileStream"] = [".ctor"],
        ["Raylib_cs.Raylib"] = ["LoadSound", "LoadWave", "LoadFont", "LoadFontEx", "LoadImage", "LoadTexture", "LoadMusicStream", "LoadFileData", "LoadFileText", "LoadModel", "LoadShader"],
    };

    public static TheoryData<string> Assemblies => new("TinyGarage.Platform", "TinyGarage.Game", "TinyGarage.Desktop", "TinyGarage");

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void No_code_outside_the_content_gate_reads_a_file_by_its_path(string assembly)
    {
        // The game's own assembly is taken from where GameProcess finds it; the libraries lie
        // beside the tests.
        string path = assembly == "TinyGarage" ? GameProcess.GameDll : Path.Combine(AppContext.BaseDirectory, assembly + ".dll");
        if (!File.Exists(path))
            Assert.Skip($"{path} is not built.");
        // Distinct folds repeated calls from one type to the same overload into one line of the
        // report.
        var found = Calls(path).Where(c => !InGate(c.Caller) && IsReader(c)).Select(c => $"{c.Caller} calls {c.Type}.{c.Member}({c.Parameters})").Distinct().ToArray();
        Assert.True(found.Length == 0, "content read past the gate:\n" + string.Join("\n", found));
    }

    /// <summary>
    /// Guards the test above against passing for the wrong reason: if the decoding broke and Calls
    /// found nothing, that test would still succeed, but this one would fail.
    /// </summary>
    [Fact]
    public void The_check_sees_the_gate_s_own_reads()
    {
        // The gate itself opens and lists: the scan would see a read elsewhere.
        var calls = Calls(Path.Combine(AppContext.BaseDirectory, "TinyGarage.Platform.dll"));
        Assert.Contains(calls, c => InGate(c.Caller) && IsReader(c));
    }

    /// <summary>
    /// Two types need their parameters looked at. A FileStream made from a SafeFileHandle is let
    /// through, because the file was opened elsewhere, and SKSvg's Load and Open count just when
    /// their first parameter is a string, not a stream.
    /// </summary>
    private static bool IsReader((string Caller, string Type, string Member, string Parameters) call) =>
        (Readers.TryGetValue(call.Type, out var members) && members.Contains(call.Member)
            && !(call.Type == "System.IO.FileStream" && call.Parameters.StartsWith("Microsoft.Win32.SafeHandles.SafeFileHandle", StringComparison.Ordinal)))
        || (call.Type == "Svg.Skia.SKSvg" && call.Member is "Load" or "Open" && call.Parameters.StartsWith("System.String", StringComparison.Ordinal));

    /// <summary>
    /// Opcode value to operand kind, built from the runtime's own list. The scan needs it to know
    /// how many bytes to step over after each instruction.
    /// </summary>
    private static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value, o => o.OperandType);

    /// <summary>Every call, new object and function pointer of every method body: who calls, and what.</summary>
    private static List<(string Caller, string Type, string Member, string Parameters)> Calls(string path)
    {
        // Disposing the reader also closes the file stream handed to it.
        using var pe = new PEReader(File.OpenRead(path));
        var md = pe.GetMetadataReader();
        var calls = new List<(string, string, string, string)>();
        foreach (var typeHandle in md.TypeDefinitions)
        {
            var type = md.GetTypeDefinition(typeHandle);
            string caller = FullName(md, type);
            foreach (var methodHandle in type.GetMethods())
            {
                var method = md.GetMethodDefinition(methodHandle);
                // Address 0 means there is no body to read, as with abstract and extern methods.
                if (method.RelativeVirtualAddress == 0)
                    continue;
                var il = pe.GetMethodBody(method.RelativeVirtualAddress).GetILBytes()!;
                for (int i = 0; i < il.Length;)
                {
                    // Opcodes are one byte, or two when the first is 0xFE. Both bytes are packed
                    // into a short to match OpCode.Value: FE 06 becomes 0xFE06, which is -506 as a
                    // short.
                    short code = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
                    i += il[i] == 0xFE ? 2 : 1;
                    var operand = Operands[code];
                    // This operand kind covers call, callvirt, newobj and the function-pointer
                    // loads, so a reader passed as a delegate is found as well as one called
                    // directly.
                    if (operand == OperandType.InlineMethod)
                    {
                        var handle = MetadataTokens.EntityHandle(BitConverter.ToInt32(il, i));
                        if (Target(md, handle) is { } target)
                            calls.Add((caller, target.Type, target.Member, target.Parameters));
                    }
                    // The step must be exact, or the next operand byte would be taken for an
                    // opcode. A switch holds a 4-byte count and then 4 bytes per target, so three
                    // targets take 16 bytes. The rest are 4 bytes long, ShortInlineR among them
                    // despite its name.
                    i += operand switch
                    {
                        OperandType.InlineNone => 0,
                        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                        OperandType.InlineVar => 2,
                        OperandType.InlineI8 or OperandType.InlineR => 8,
                        OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                        _ => 4,
                    };
                }
            }
        }
        return calls;
    }

    /// <summary>
    /// Gives null when the handle is not a method. Members of other assemblies arrive as references
    /// and the assembly's own methods as definitions.
    /// </summary>
    private static (string Type, string Member, string Parameters)? Target(MetadataReader md, EntityHandle handle)
    {
        var names = new TypeNames();
        switch (handle.Kind)
        {
            case HandleKind.MemberReference:
                var reference = md.GetMemberReference((MemberReferenceHandle)handle);
                // A member of a constructed generic type has a type specification as its parent,
                // whose signature is decoded into text. Other parents give an empty name, which
                // matches nothing in Readers.
                string parent = reference.Parent.Kind switch
                {
                    HandleKind.TypeReference => names.GetTypeFromReference(md, (TypeReferenceHandle)reference.Parent, 0),
                    HandleKind.TypeDefinition => names.GetTypeFromDefinition(md, (TypeDefinitionHandle)reference.Parent, 0),
                    HandleKind.TypeSpecification => md.GetTypeSpecification((TypeSpecificationHandle)reference.Parent).DecodeSignature(names, null),
                    _ => "",
                };
                if (reference.GetKind() != MemberReferenceKind.Method)
                    return null;
                var signature = reference.DecodeMethodSignature(names, null);
                return (parent, md.GetString(reference.Name), string.Join(", ", signature.ParameterTypes));
            case HandleKind.MethodDefinition:
                var definition = md.GetMethodDefinition((MethodDefinitionHandle)handle);
                var own = definition.DecodeSignature(names, null);
                return (FullName(md, md.GetTypeDefinition(definition.GetDeclaringType())), md.GetString(definition.Name), string.Join(", ", own.ParameterTypes));
            // A generic method called with type arguments wraps the plain method, so the wrapper
            // is taken off and the inner handle resolved.
            case HandleKind.MethodSpecification:
                return Target(md, md.GetMethodSpecification((MethodSpecificationHandle)handle).Method);
            default:
                return null;
        }
    }

    private static string FullName(MetadataReader md, TypeDefinition type)
    {
        string name = md.GetString(type.Name);
        // A nested type carries no namespace of its own, so the outer type's full name goes in
        // front, as far out as needed.
        if (type.GetDeclaringType() is { IsNil: false } outer)
            return FullName(md, md.GetTypeDefinition(outer)) + "+" + name;
        string ns = md.GetString(type.Namespace);
        return ns.Length == 0 ? name : ns + "." + name;
    }

    /// <summary>Type names as text, enough to tell a path (System.String) from a stream or a handle.</summary>
    private sealed class TypeNames : ISignatureTypeProvider<string, object?>
    {
        public string GetArrayType(string elementType, ArrayShape shape) => elementType + "[,]";
        public string GetByReferenceType(string elementType) => elementType + "&";
        public string GetFunctionPointerType(MethodSignature<string> signature) => "fnptr";
        public string GetGenericInstantiation(string genericType, ImmutableArray<string> typeArguments) => $"{genericType}<{string.Join(",", typeArguments)}>";
        public string GetGenericMethodParameter(object? genericContext, int index) => "!!" + index;
        public string GetGenericTypeParameter(object? genericContext, int index) => "!" + index;
        /// <summary>
        /// Modifiers are dropped so that a parameter reads the same with or without them.
        /// </summary>
        public string GetModifiedType(string modifier, string unmodifiedType, bool isRequired) => unmodifiedType;
        public string GetPinnedType(string elementType) => elementType;
        public string GetPointerType(string elementType) => elementType + "*";
        /// <summary>
        /// The code's own name completes the type name: String gives "System.String", the text
        /// IsReader looks for.
        /// </summary>
        public string GetPrimitiveType(PrimitiveTypeCode typeCode) => "System." + typeCode;
        public string GetSZArrayType(string elementType) => elementType + "[]";
        public string GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => FullName(reader, reader.GetTypeDefinition(handle));
        public string GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) => reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);

        public string GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind)
        {
            var type = reader.GetTypeReference(handle);
            string name = reader.GetString(type.Name);
            // For a nested type in another assembly the scope is the outer type's reference; this
            // builds the same "+" form as FullName.
            if (type.ResolutionScope.Kind == HandleKind.TypeReference)
                return GetTypeFromReference(reader, (TypeReferenceHandle)type.ResolutionScope, 0) + "+" + name;
            string ns = reader.GetString(type.Namespace);
            return ns.Length == 0 ? name : ns + "." + name;
        }
    }
}
