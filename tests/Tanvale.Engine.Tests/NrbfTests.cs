/*
 * Tests NrbfWriter and NrbfReader, which turn object graphs described as plain data into .NET's
 * binary NRBF format and back. Sample supplies a graph that is written once and then read both by
 * the standard System.Formats.Nrbf decoder and by NrbfReader, so the writer isn't judged by its
 * own counterpart alone. Hostile collects broken streams, some made from the writer's output and
 * others put together by hand with Stream and ClassHeader. The reader must answer those with
 * NrbfFormatException and without allocating what the stream merely claims to hold.
 */
using System.Formats.Nrbf;
using Tanvale.Engine;

namespace Tanvale.Engine.Tests;

public class NrbfTests
{
    const string Lib = "Demo, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
    static NrbfMemberType Int => NrbfMemberType.Of(NrbfPrimitiveType.Int32);

    /// <summary>
    /// Has the shape of a serialized enum: a value type whose single field carries the runtime's
    /// own name, value__.
    /// </summary>
    static NrbfObject Colour(int v) => new NrbfObject("Demo.Colour", Lib, isValueType: true).Add("value__", Int, v);

    static NrbfObject Pet(string name, int colour) => new NrbfObject("Demo.Pet", Lib)
        .Add("name", NrbfMemberType.String, name)
        .Add("colour", NrbfMemberType.Class("Demo.Colour", Lib), Colour(colour));

    /// <summary>Every record kind the writer makes: libraries, class metadata and its reuse, inline value types,
    /// shared strings, primitive arrays, and class arrays with null runs of 1, 3 and 300.</summary>
    static NrbfObject Sample(out string shared)
    {
        // One string object goes into the title and two pets, because the writer's sharing is
        // tested on a repeated reference.
        shared = "Rex";
        // Filling slots 0, 2 and 6 leaves gaps of one null, three nulls, and the 299 from 7 to
        // 305. The last gap is too long for a count held in one byte.
        var slots = new object?[306];
        slots[0] = Pet(shared, 1);
        slots[2] = Pet("Fifi", 2);
        slots[6] = Pet(shared, 1);
        return new NrbfObject("Demo.Root", Lib)
            .Add("count", Int, 7)
            .Add("flag", NrbfMemberType.Of(NrbfPrimitiveType.Boolean), true)
            .Add("ratio", NrbfMemberType.Of(NrbfPrimitiveType.Single), 0.25f)
            .Add("title", NrbfMemberType.String, shared)
            .Add("nothing", NrbfMemberType.SystemClass("System.Action"), null)
            .Add("levels", NrbfMemberType.ArrayOf(NrbfPrimitiveType.Int32), new[] { 3, -1, int.MaxValue })
            .Add("owned", NrbfMemberType.ArrayOf(NrbfPrimitiveType.Boolean), new[] { true, false })
            .Add("best", NrbfMemberType.Class("Demo.Pet", Lib), Pet("Max", 0))
            .Add("pets", NrbfMemberType.Class("Demo.Pet[]", Lib), new NrbfClassArray("Demo.Pet", Lib, slots));
    }

    [Fact]
    public void WrittenStreamDecodesWithTheStandardDecoderAndReadsBackAsData()
    {
        var bytes = NrbfWriter.Serialize(Sample(out _));

        // The standard decoder is the outside check on the bytes: a mistake shared by NrbfWriter
        // and NrbfReader would pass a plain round trip.
        var root = Assert.IsAssignableFrom<ClassRecord>(NrbfDecoder.Decode(new MemoryStream(bytes)));
        Assert.Equal("Demo.Root", root.TypeName.FullName);
        Assert.Equal("Demo", root.TypeName.AssemblyName!.Name);
        Assert.Equal(7, root.GetInt32("count"));
        Assert.Equal("Rex", root.GetString("title"));
        Assert.Null(root.GetRawValue("nothing"));
        Assert.Equal([3, -1, int.MaxValue], ((SZArrayRecord<int>)root.GetArrayRecord("levels")!).GetArray());
        Assert.Equal(0, root.GetClassRecord("best")!.GetClassRecord("colour")!.GetInt32("value__"));

        var read = Assert.IsType<NrbfObject>(NrbfReader.Read(bytes));
        Assert.Equal(Lib, read.Library);
        Assert.True(read.TryGet("ratio", out var ratio) && ratio is 0.25f);
        Assert.True(read.TryGet("owned", out var owned) && owned is bool[] { Length: 2 } o && o[0] && !o[1]);
        read.TryGet("pets", out var petsValue);
        var pets = Assert.IsType<NrbfClassArray>(petsValue);
        Assert.Equal("Demo.Pet", pets.ElementTypeName);
        Assert.Equal(306, pets.Length);
        // The positions matter as much as the count, since a null run expanded by one too few or
        // too many would shift the later pets.
        Assert.Equal([0, 2, 6], Enumerable.Range(0, pets.Length).Where(i => pets.Items[i] != null));
        var fifi = Assert.IsType<NrbfObject>(pets.Items[2]);
        fifi.TryGet("name", out var name);
        fifi.TryGet("colour", out var colour);
        Assert.Equal("Fifi", name);
        Assert.True(((NrbfObject)colour!).TryGet("value__", out var v) && v is 2);
    }

    [Fact]
    public void RepeatedStringsAndClassesAreWrittenOnce()
    {
        var bytes = NrbfWriter.Serialize(Sample(out _));
        // Decoding binary data as UTF-8 garbles some of it, but the patterns searched for are
        // plain ASCII, which comes through unchanged.
        string text = System.Text.Encoding.UTF8.GetString(bytes);
        // A class's metadata (name, member count, member names) once; later objects of it point at it by id.
        Assert.Single(AllIndexes(text, "\u0008Demo.Pet\u0002\0\0\0\u0004name"));
        // The pattern is the length 11, the name, a member count of 1 in four bytes, then the
        // length 7 and the member's name. The bare class name wouldn't do, as it can also appear
        // as the type of a member.
        Assert.Single(AllIndexes(text, "\u000bDemo.Colour\u0001\0\0\0\u0007value__"));
        // One string object used three times: written once, then referenced.
        Assert.Single(AllIndexes(text, "\u0003Rex"));
        Assert.Single(AllIndexes(text, Lib));
    }

    static List<int> AllIndexes(string text, string part)
    {
        var found = new List<int>();
        // Ordinal search is required, because a culture-aware one may ignore control characters
        // and zeros, which are part of the patterns.
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + 1, StringComparison.Ordinal)) found.Add(i);
        return found;
    }

    /// <summary>
    /// Library names are dropped from generic arguments at whatever position they stand, while
    /// array brackets, nested type names and the argument count after the backtick stay.
    /// </summary>
    [Theory]
    [InlineData("System.Collections.Generic.List`1[[Tanvale.Data.ISavable, Tanvale, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null]]",
        "System.Collections.Generic.List`1[[Tanvale.Data.ISavable]]")]
    [InlineData("Tanvale.Skills.SkillData+CharacterSkills", "Tanvale.Skills.SkillData+CharacterSkills")]
    [InlineData("A.B`2[[C.D, X],[E.F[], Y, Version=2.0.0.0]]", "A.B`2[[C.D],[E.F[]]]")]
    public void PlainNamesDropLibraries(string name, string plain)
    {
        Assert.Equal(plain, NrbfReader.PlainName(name));
        Assert.Equal(plain, NrbfReader.PlainName(name)); // answered from the cache this time
    }

    // ---------- hostile streams ----------

    static byte[] Stream(Action<BinaryWriter> body)
    {
        // Writes a valid 17-byte header, then lets the body add the records, so a refusal comes
        // from what the body wrote.
        var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            w.Write((byte)0); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);
            body(w);
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Writes only the start of a class record. The caller must add member names, types and values
    /// itself, and nothing checks that they match the count, which lets a case lie about it.
    /// </summary>
    static void ClassHeader(BinaryWriter w, int id, string name, int members)
    {
        w.Write((byte)4); w.Write(id); w.Write(name); w.Write(members);
    }

    /// <summary>
    /// Each entry pairs a description, used in failure messages, with the bytes to refuse.
    /// </summary>
    public static TheoryData<string, byte[]> Hostile()
    {
        var valid = NrbfWriter.Serialize(Sample(out _));
        var random = new byte[4096];
        new Random(5).NextBytes(random);
        // Builds a chain of 201 nodes joined through "next". The last one gets a null "next", so
        // all nodes have the same member and differ only in depth.
        var deep = new NrbfObject("Demo.Node", Lib);
        var chain = deep;
        for (int i = 0; i < 200; i++)
        {
            var next = new NrbfObject("Demo.Node", Lib);
            chain.Add("next", NrbfMemberType.Class("Demo.Node", Lib), next);
            chain = next;
        }
        chain.Add("next", NrbfMemberType.Class("Demo.Node", Lib), null);
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "random bytes", random },
            { "truncated", valid[..(valid.Length / 2)] },
            { "larger than accepted", new byte[(1 << 20) + 1] },
            { "nested too deep", NrbfWriter.Serialize(deep) },
            // An array that claims two billion entries, all null, in a few bytes.
            { "huge array of nulls", Stream(w =>
                {
                    w.Write((byte)7); w.Write(1); w.Write((byte)0); w.Write(1); w.Write(int.MaxValue);
                    w.Write((byte)3); w.Write("System.Version");
                    w.Write((byte)14); w.Write(int.MaxValue); w.Write((byte)11);
                }) },
            { "huge primitive array", Stream(w =>
                {
                    // Claims int.MaxValue elements but supplies just two integers.
                    w.Write((byte)15); w.Write(1); w.Write(int.MaxValue); w.Write((byte)8); w.Write(1); w.Write(2); w.Write((byte)11);
                }) },
            { "huge member count", Stream(w => { ClassHeader(w, 1, "Demo.Many", int.MaxValue); w.Write("a"); w.Write((byte)11); }) },
            { "object that contains itself", Stream(w =>
                {
                    // The only member points at id 1, the object that is still being read.
                    ClassHeader(w, 1, "Demo.Loop", 1); w.Write("self"); w.Write((byte)3); w.Write("Demo.Loop");
                    w.Write((byte)9); w.Write(1); w.Write((byte)11);
                }) },
            { "reference to an object not in the stream", Stream(w =>
                {
                    ClassHeader(w, 1, "Demo.Box", 1); w.Write("item"); w.Write((byte)2); w.Write((byte)9); w.Write(5); w.Write((byte)11);
                }) },
            { "reference to a library", Stream(w =>
                {
                    // Id 2 does exist, but it belongs to a library, which can't be the value of a
                    // member.
                    w.Write((byte)12); w.Write(2); w.Write(Lib);
                    ClassHeader(w, 1, "Demo.Box", 1); w.Write("item"); w.Write((byte)2); w.Write((byte)9); w.Write(2); w.Write((byte)11);
                }) },
            { "two objects with one id", Stream(w =>
                {
                    ClassHeader(w, 1, "Demo.Box", 1); w.Write("item"); w.Write((byte)2);
                    w.Write((byte)6); w.Write(1); w.Write("again"); w.Write((byte)11);
                }) },
            { "a text member holding an object", Stream(w =>
                {
                    ClassHeader(w, 1, "Demo.Box", 1); w.Write("name"); w.Write((byte)1);
                    ClassHeader(w, 2, "Demo.Box", 0); w.Write((byte)11);
                }) },
            { "text that is not UTF-8", Stream(w =>
                {
                    ClassHeader(w, 1, "Demo.Box", 1); w.Write("name"); w.Write((byte)1);
                    // The length of 2 is honest. 0xC3 opens a two-byte character and 0x28 can't be
                    // its second byte, so the text is invalid.
                    w.Write((byte)6); w.Write(2); w.Write((byte)2); w.Write((byte)0xC3); w.Write((byte)0x28); w.Write((byte)11);
                }) },
            { "text longer than the stream", Stream(w =>
                {
                    ClassHeader(w, 1, "Demo.Box", 1); w.Write("name"); w.Write((byte)1);
                    // The length is stored seven bits per byte, low bits first: four times 0x7F
                    // and then 7 give 2,147,483,647, with no text behind it.
                    w.Write((byte)6); w.Write(2); w.Write([0xFF, 0xFF, 0xFF, 0xFF, 0x07]); w.Write((byte)11);
                }) },
            { "run of nulls past the array's end", Stream(w =>
                {
                    // The array has 3 entries and the run of nulls covers 4.
                    w.Write((byte)7); w.Write(1); w.Write((byte)0); w.Write(1); w.Write(3); w.Write((byte)3); w.Write("System.Version");
                    w.Write((byte)13); w.Write((byte)4); w.Write((byte)11);
                }) },
            { "two members of one name", Stream(w =>
                {
                    ClassHeader(w, 1, "Demo.Box", 2); w.Write("a"); w.Write("a"); w.Write((byte)0); w.Write((byte)0);
                    w.Write((byte)8); w.Write((byte)8); w.Write(1); w.Write(2); w.Write((byte)11);
                }) },
            { "class reused before it is defined", Stream(w => { w.Write((byte)1); w.Write(1); w.Write(7); w.Write((byte)11); }) },
            { "library named before it is defined", Stream(w =>
                {
                    // The class names library 9, which no record before it defines.
                    w.Write((byte)5); w.Write(1); w.Write("Demo.Box"); w.Write(0); w.Write(9); w.Write((byte)11);
                }) },
            { "pointer type", Stream(w => { ClassHeader(w, 1, "Demo.Box*", 0); w.Write((byte)11); }) },
            { "another format version", Stream(w => { }).Select((b, i) => i == 9 ? (byte)2 : b).ToArray() },
            { "unknown record kind", Stream(w => { w.Write((byte)42); w.Write((byte)11); }) },
            { "objects nested in place too deep", Stream(w =>
                {
                    // Each node starts inside the one before it. The ids 1, -1, -2 down to -99 are
                    // all different, so depth is the cause of refusal and not a repeated id.
                    for (int i = 0; i < 100; i++) { ClassHeader(w, i == 0 ? 1 : -i, "Demo.Node", 1); w.Write("next"); w.Write((byte)3); w.Write("Demo.Node"); }
                    w.Write((byte)10); w.Write((byte)11);
                }) },
        };
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void HostileStreamsAreRefusedWithAReasonAndWithoutLargeAllocations(string what, byte[] bytes)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Assert.Throws accepts this exact type only, so an end-of-stream or index exception
        // escaping from the reader fails the test.
        var ex = Assert.Throws<NrbfFormatException>(() => NrbfReader.Read(bytes));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.False(string.IsNullOrWhiteSpace(ex.Message), what);
        // The limit is 16 MiB. Reserving room for the two billion entries some streams claim would
        // go far beyond it. The counter covers this thread alone, so tests running elsewhere don't
        // disturb it.
        Assert.True(allocated < 16L << 20, $"{what}: reading allocated {allocated} bytes");
    }

    [Theory]
    [InlineData(7)] // a class array
    [InlineData(15)] // a primitive array
    public void AnArrayThatClaimsTheMostEntriesAcceptedCostsLittleUntilTheyAreThere(byte kind)
    {
        var bytes = Stream(w =>
        {
            // Both kinds claim 65,536 entries, a count the reader accepts, so the refusal can come
            // only once the data runs out.
            w.Write(kind); w.Write(1);
            if (kind == 7) { w.Write((byte)0); w.Write(1); w.Write(1 << 16); w.Write((byte)3); w.Write("System.Version"); }
            else { w.Write(1 << 16); w.Write((byte)8); }
            w.Write((byte)10); // one entry, then the stream stops
        });

        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<NrbfFormatException>(() => NrbfReader.Read(bytes));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // 65,536 entries of at least 4 bytes would need 256 KiB, four times this limit, so an
        // array reserved at its full claimed length fails here.
        Assert.True(allocated < 64 << 10, $"reading allocated {allocated} bytes");
    }
}
