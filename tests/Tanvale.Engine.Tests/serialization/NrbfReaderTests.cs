/*
 * Holds the engine's object stream reader to the framework's decoder. A sample object is
 * serialized once per test, then read whole, cut short or randomly damaged. Outcome reduces each
 * reading to a text, either the printed model or "refused", so two readers agree exactly when
 * their texts are equal. On damaged streams the engine's reader may refuse more than the decoder,
 * but only for two known reasons.
 */
using System.Globalization;
using System.Text;
using Tanvale.Engine;

namespace Tanvale.Engine.Tests;

/// <summary>Our reader against the framework's decoder, on whole, cut and damaged streams.</summary>
public class NrbfReaderTests
{
    const string Lib = "Demo, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
    static NrbfMemberType Int => NrbfMemberType.Of(NrbfPrimitiveType.Int32);

    /// <summary>
    /// The colour is built the way an enum is serialized: a value type with a single value__ field.
    /// </summary>
    static NrbfObject Pet(string name, int colour) => new NrbfObject("Demo.Pet", Lib)
        .Add("name", NrbfMemberType.String, name)
        .Add("colour", NrbfMemberType.Class("Demo.Colour", Lib), new NrbfObject("Demo.Colour", Lib, isValueType: true).Add("value__", Int, colour));

    static byte[] Sample() => NrbfWriter.Serialize(SampleObject());

    /// <summary>Every record kind the writer makes, each primitive, and a list of the framework's system library.</summary>
    static NrbfObject SampleObject()
    {
        string shared = "Rex";
        // Twelve slots with 0, 2 and 9 filled leave runs of one, six and two nulls, so null runs
        // of different lengths get written.
        var slots = new object?[12];
        slots[0] = Pet(shared, 1);
        slots[2] = Pet("Fifi ✓", 2);
        // Equal to slot 0 but a separate object, whereas the string in both is the same instance.
        slots[9] = Pet(shared, 1);
        // One array instance is used for both "pets" and "again", so the stream must express
        // sharing.
        var pets = new NrbfClassArray("Demo.Pet", Lib, slots);
        // The values include the extremes of their types, characters outside ASCII and a NaN. The
        // list holds four slots with a size of 1, as a real list keeps spare capacity.
        return new NrbfObject("Demo.Root", Lib)
            .Add("count", Int, 7)
            .Add("flag", NrbfMemberType.Of(NrbfPrimitiveType.Boolean), true)
            .Add("b", NrbfMemberType.Of(NrbfPrimitiveType.Byte), (byte)200)
            .Add("sb", NrbfMemberType.Of(NrbfPrimitiveType.SByte), (sbyte)-3)
            .Add("ch", NrbfMemberType.Of(NrbfPrimitiveType.Char), 'é')
            .Add("s16", NrbfMemberType.Of(NrbfPrimitiveType.Int16), (short)-300)
            .Add("u16", NrbfMemberType.Of(NrbfPrimitiveType.UInt16), (ushort)60000)
            .Add("u32", NrbfMemberType.Of(NrbfPrimitiveType.UInt32), 4000000000u)
            .Add("s64", NrbfMemberType.Of(NrbfPrimitiveType.Int64), long.MinValue)
            .Add("u64", NrbfMemberType.Of(NrbfPrimitiveType.UInt64), ulong.MaxValue)
            .Add("ratio", NrbfMemberType.Of(NrbfPrimitiveType.Single), 0.25f)
            .Add("big", NrbfMemberType.Of(NrbfPrimitiveType.Double), -1e300)
            .Add("title", NrbfMemberType.String, shared)
            .Add("nothing", NrbfMemberType.SystemClass("System.Action"), null)
            .Add("levels", NrbfMemberType.ArrayOf(NrbfPrimitiveType.Int32), new[] { 3, -1, int.MaxValue })
            .Add("owned", NrbfMemberType.ArrayOf(NrbfPrimitiveType.Boolean), new[] { true, false })
            .Add("letters", NrbfMemberType.ArrayOf(NrbfPrimitiveType.Char), "aé€".ToCharArray())
            .Add("weights", NrbfMemberType.ArrayOf(NrbfPrimitiveType.Double), new[] { 0.5, double.NaN })
            .Add("best", NrbfMemberType.Class("Demo.Pet", Lib), Pet("Max", 0))
            .Add("pets", NrbfMemberType.Class("Demo.Pet[]", Lib), pets)
            .Add("again", NrbfMemberType.Class("Demo.Pet[]", Lib), pets)
            .Add("list", NrbfMemberType.SystemClass("System.Collections.Generic.List`1[[Demo.Pet, " + Lib + "]]"),
                new NrbfObject("System.Collections.Generic.List`1[[Demo.Pet, " + Lib + "]]", null)
                    .Add("_items", NrbfMemberType.Class("Demo.Pet[]", Lib), new NrbfClassArray("Demo.Pet", Lib, [Pet("Bo", 3), null, null, null]))
                    .Add("_size", Int, 1));
    }

    /// <summary>
    /// A model as text: every name, library, member type and value. Shared objects show in full each time (the
    /// decoder also merges value objects that a damaged stream gives one id); the text stops at a million characters.
    /// </summary>
    static string Show(object? root)
    {
        // Comparing texts avoids the need for equality on the model, and lets NaN match NaN.
        var sb = new StringBuilder();
        void Walk(object? v)
        {
            // An object shared many times over is printed in full each time, which can grow the
            // text enormously. Both readers' texts stop at the same point, so equal models still
            // compare as equal.
            if (sb.Length > 1_000_000) return;
            switch (v)
            {
                case null: sb.Append("null"); break;
                case string s: sb.Append('"').Append(s).Append('"'); break;
                case NrbfObject o:
                    sb.Append(o.TypeName).Append('|').Append(o.Library).Append('{');
                    foreach (var m in o.Members)
                    {
                        sb.Append(m.Name).Append(':').Append(m.Type).Append('=');
                        Walk(m.Value);
                        sb.Append(',');
                    }
                    sb.Append('}');
                    break;
                case NrbfClassArray a:
                    sb.Append(a.ElementTypeName).Append('|').Append(a.Library).Append('[');
                    foreach (var item in a.Items)
                    {
                        Walk(item);
                        sb.Append(',');
                    }
                    sb.Append(']');
                    break;
                case Array a:
                    // The element type is part of the text, and the invariant culture keeps a
                    // decimal comma from looking like a separator: the levels print as
                    // Int32[][3,-1,2147483647].
                    sb.Append(a.GetType().Name).Append('[').AppendJoin(",", a.Cast<object>().Select(x => Convert.ToString(x, CultureInfo.InvariantCulture))).Append(']');
                    break;
                default:
                    // The type name keeps equal numbers of different types apart, so Int32:7 is
                    // not Byte:7.
                    sb.Append(v.GetType().Name).Append(':').Append(Convert.ToString(v, CultureInfo.InvariantCulture));
                    break;
            }
        }
        Walk(root);
        return sb.ToString();
    }

    /// <summary>What a reader makes of a stream: the model as text, or "refused" with the reason (any other exception escapes).</summary>
    static string Outcome(Func<object?> read, out string reason)
    {
        reason = "";
        try { return Show(read()); }
        catch (NrbfFormatException ex)
        {
            reason = ex.Message;
            // A refusal without a reason fails the test, even where both readers refuse.
            Assert.False(string.IsNullOrWhiteSpace(reason));
            return "refused";
        }
    }

    [Fact]
    public void AWholeStreamReadsAsTheFrameworkDecoderReadsIt()
    {
        var bytes = Sample();
        string ours = Outcome(() => NrbfReader.Read(bytes), out _);
        // Without this check, two readers that both refused the stream would count as agreeing.
        Assert.NotEqual("refused", ours);
        Assert.Equal(Outcome(() => DecoderOracle.Read(bytes), out _), ours);
        // Every primitive and primitive array comes back as it was written.
        var read = (NrbfObject)NrbfReader.Read(bytes)!;
        // Leaves only primitives and primitive arrays, which are compared with the source object
        // itself and not just with the decoder's view.
        foreach (var m in SampleObject().Members.Where(m => m.Value is not (null or string or NrbfObject or NrbfClassArray)))
            Assert.True(read.TryGet(m.Name, out var v) && Show(v) == Show(m.Value), $"{m.Name}: {Show(v)}");
    }

    [Fact]
    public void EveryCutOfAStreamIsRefused()
    {
        var bytes = Sample();
        // Runs from the empty stream up to one byte short of the whole, so the reader must notice
        // even a missing last byte.
        for (int n = 0; n < bytes.Length; n++)
        {
            var cut = bytes[..n];
            Assert.True(Outcome(() => NrbfReader.Read(cut), out _) == "refused", $"cut at {n} of {bytes.Length}");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void DamagedStreamsReadAsTheFrameworkDecoderReadsThemOrAreRefused(int seed)
    {
        var bytes = Sample();
        // One generator runs through all trials, so a failing trial is repeated by running its
        // seed from the start. The sample itself stays whole, because each trial damages a copy.
        var random = new Random(seed);
        for (int trial = 0; trial < 1500; trial++)
        {
            var damaged = NrbfDamage.Damage(bytes, random);
            string ours = Outcome(() => NrbfReader.Read(damaged), out string reason);
            string theirs = Outcome(() => DecoderOracle.Read(damaged), out _);
            // Where the two part, ours refuses what it never writes (decimal, date and time primitives) and any
            // reference that finds no object; the decoder only minds a dangling reference that the root reaches.
            bool narrower = ours == "refused" && (reason.Contains("primitive type", StringComparison.Ordinal) || reason.Contains("finds no such object", StringComparison.Ordinal));
            // The exception works one way only: a stream that ours accepts must be accepted by the
            // decoder with the same text. The damaged bytes are printed in hex so that a failure
            // can be replayed alone.
            Assert.True(ours == theirs || narrower, $"trial {trial}: {Difference(ours, theirs)}\n{Convert.ToHexString(damaged)}");
        }
    }

    /// <summary>Where two outcomes part, with a little of each from there.</summary>
    static string Difference(string ours, string theirs)
    {
        int at = 0;
        while (at < ours.Length && at < theirs.Length && ours[at] == theirs[at]) at++;
        // The excerpt starts up to 80 characters before the first difference and ends at most 200
        // after it: a difference at 500 shows 420 to 700, one at 30 starts from 0.
        int from = Math.Max(0, at - 80);
        string Part(string s) => s.Length <= from ? "" : s[from..Math.Min(s.Length, at + 200)];
        return $"ours: ...{Part(ours)}\nthe decoder: ...{Part(theirs)}";
    }
}
