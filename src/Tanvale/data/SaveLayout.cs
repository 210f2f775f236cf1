using System.Globalization;
using System.Text.Json;
using Tanvale.Data.Levels;
using Tanvale.Engine;
using Tanvale.Menu.Customization;
using Tanvale.Skills;
using CharacterSkills = Tanvale.Skills.SkillData.CharacterSkills;

namespace Tanvale.Data;

/// <summary>
/// The members of every save record, each listed once, in the file's member order: the writer, the reader and
/// the dump all walk these tables. A member not in a table is neither written, read nor printed.
/// </summary>
public static class SaveLayout
{
    const string ActionOfInt = "System.Action`1[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";
    const string Action = "System.Action";

    static NrbfMemberType Int => NrbfMemberType.Of(NrbfPrimitiveType.Int32);
    static NrbfMemberType Bool => NrbfMemberType.Of(NrbfPrimitiveType.Boolean);
    static NrbfMemberType Ints => NrbfMemberType.ArrayOf(NrbfPrimitiveType.Int32);
    static NrbfMemberType Bools => NrbfMemberType.ArrayOf(NrbfPrimitiveType.Boolean);

    public static readonly RecordLayout<CustomizationData.Phenotype> Phenotype = new(CustomizationSaveData.DefaultPhenotype,
        Value<CustomizationData.Phenotype, int>("eyes", Int, p => p.eyes, (p, v) => p.eyes = v),
        Value<CustomizationData.Phenotype, int>("bellyFat", Int, p => p.bellyFat, (p, v) => p.bellyFat = v),
        Value<CustomizationData.Phenotype, int>("bellyThin", Int, p => p.bellyThin, (p, v) => p.bellyThin = v),
        Value<CustomizationData.Phenotype, int>("legs", Int, p => p.legs, (p, v) => p.legs = v),
        Value<CustomizationData.Phenotype, int>("back", Int, p => p.back, (p, v) => p.back = v),
        Value<CustomizationData.Phenotype, int>("face1", Int, p => p.face1, (p, v) => p.face1 = v),
        Value<CustomizationData.Phenotype, int>("face2", Int, p => p.face2, (p, v) => p.face2 = v),
        Value<CustomizationData.Phenotype, int>("faceHair", Int, p => p.faceHair, (p, v) => p.faceHair = v),
        Value<CustomizationData.Phenotype, int>("tail", Int, p => p.tail, (p, v) => p.tail = v));

    public static readonly RecordLayout<CharacterSkills> Character = new(() => new CharacterSkills("", default, default),
        // The callbacks are never written: the records written are fresh copies without subscribers.
        new CallbackMember<CharacterSkills>("LevelChanged", ActionOfInt),
        new CallbackMember<CharacterSkills>("XpChanged", Action),
        new CallbackMember<CharacterSkills>("SkillPointsChanged", Action),
        Value<CharacterSkills, string>("name", NrbfMemberType.String, c => c.Name, (c, v) => c.Name = v),
        Value<CharacterSkills, int>("skillPointsAvailable", Int, c => c.SkillPointsAvailable, (c, v) => c.SkillPointsAvailable = v),
        Value<CharacterSkills, int>("skillLifePoints", Int, c => c.LifeSkillPoints, (c, v) => c.LifeSkillPoints = v),
        Value<CharacterSkills, int>("skillEnergyPoints", Int, c => c.EnergySkillPoints, (c, v) => c.EnergySkillPoints = v),
        Value<CharacterSkills, int>("skillAttackPoints", Int, c => c.AttackSkillPoints, (c, v) => c.AttackSkillPoints = v),
        Value<CharacterSkills, int>("level", Int, c => c.Level, (c, v) => c.Level = v),
        Value<CharacterSkills, int>("currentXp", Int, c => c.CurrentXp, (c, v) => c.CurrentXp = v),
        new EnumMember<CharacterSkills, SkillData.CharType>("charType", c => c.CharType, (c, v) => c.CharType = v),
        new EnumMember<CharacterSkills, SkillData.Gender>("gender", c => c.Gender, (c, v) => c.Gender = v));

    public static readonly RecordLayout<UpgradeSaveData> Upgrades = new(() => new UpgradeSaveData(),
        Value<UpgradeSaveData, int[]>("currentUpgradeLevel", Ints, u => u.currentUpgradeLevel, (u, v) => u.currentUpgradeLevel = v));

    public static readonly RecordLayout<CustomizationSaveData> Customization = new(
        // What a member missing from the file starts as: a new game's values.
        () => new CustomizationSaveData { firstLaunch = true, showTutorial = true, phenotype = CustomizationSaveData.DefaultPhenotype() },
        Value<CustomizationSaveData, bool>("firstLaunch", Bool, c => c.firstLaunch, (c, v) => c.firstLaunch = v),
        Value<CustomizationSaveData, bool>("showTutorial", Bool, c => c.showTutorial, (c, v) => c.showTutorial = v),
        Value<CustomizationSaveData, bool[]>("boughtMagic", Bools, c => c.boughtMagic, (c, v) => c.boughtMagic = v),
        Value<CustomizationSaveData, bool[]>("boughtSkins", Bools, c => c.boughtSkins, (c, v) => c.boughtSkins = v),
        new ObjectMember<CustomizationSaveData, CustomizationData.Phenotype>("phenotype", "the body shape", Phenotype, c => c.phenotype, (c, v) => c.phenotype = v),
        Value<CustomizationSaveData, int>("tuskCurrentIndex", Int, c => c.tuskCurrentIndex, (c, v) => c.tuskCurrentIndex = v),
        Value<CustomizationSaveData, int>("skinCurrentIndex", Int, c => c.skinCurrentIndex, (c, v) => c.skinCurrentIndex = v));

    public static readonly RecordLayout<LevelSaveData> Levels = new(() => new LevelSaveData(),
        Value<LevelSaveData, int[]>("completedLevels", Ints, l => l.completedLevels, (l, v) => l.completedLevels = v));

    public static readonly RecordLayout<MoneySaveData> Money = new(() => new MoneySaveData(),
        Value<MoneySaveData, int>("gold", Int, m => m.gold, (m, v) => m.gold = v),
        Value<MoneySaveData, int>("food", Int, m => m.food, (m, v) => m.food = v));

    public static readonly RecordLayout<SkillSaveData> Skills = new(() => new SkillSaveData(),
        [new ListMember<SkillSaveData, CharacterSkills>("characters", "characters", "character entry", Character, s => s.characters, (s, v) => s.characters = v)],
        afterRead: (s, notes) =>
        {
            // Every part of the game that reads the player's record expects one.
            if (s.characters.Exists(c => c.CharType == SkillData.CharType.Player)) return;
            notes.Add("no player record; a new player record is put first");
            s.characters.Insert(0, SkillSaveData.DefaultPlayer());
        });

    /// <summary>The five save records the file may hold.</summary>
    public static readonly IReadOnlyList<IRecordLayout> Records = [Upgrades, Customization, Levels, Money, Skills];

    /// <summary>The layout of a record's class, or null when it is not a save record.</summary>
    public static IRecordLayout? For(Type type) => Records.FirstOrDefault(r => r.RecordType == type);

    /// <summary>The layout of a class name from a file (library names ignored), or null when it is none of ours.</summary>
    public static IRecordLayout? ForClass(string plainClassName)
    {
        foreach (var r in RecordArray)
            if (r.ClassName == plainClassName) return r;
        return null;
    }

    // Looked up for every record a file holds: a plain loop, not a query.
    static readonly IRecordLayout[] RecordArray = [.. Records];

    static ValueMember<T, V> Value<T, V>(string name, NrbfMemberType type, Func<T, V> get, Action<T, V> set) => new(name, type, get, set);
}

/// <summary>A save record's class and members, untyped, for the lists that hold records of every kind.</summary>
public interface IRecordLayout
{
    Type RecordType { get; }
    /// <summary>The class name the file records (without a library).</summary>
    string ClassName { get; }
    NrbfObject Write(object record);
    object Read(NrbfObject o, List<string> notes);
    void Dump(Utf8JsonWriter w, object record);
}

/// <summary>The members of one class in the file's order, and what a member missing from a file starts as.</summary>
public sealed class RecordLayout<T> : IRecordLayout where T : class
{
    readonly Func<T> _fresh;
    readonly SaveMember<T>[] _members;
    readonly Action<T, List<string>>? _afterRead;

    public RecordLayout(Func<T> fresh, params SaveMember<T>[] members) : this(fresh, members, null) { }

    public RecordLayout(Func<T> fresh, SaveMember<T>[] members, Action<T, List<string>>? afterRead)
    {
        _fresh = fresh;
        _members = members;
        _afterRead = afterRead;
    }

    public Type RecordType => typeof(T);
    public string ClassName { get; } = typeof(T).FullName!;
    public IReadOnlyList<SaveMember<T>> Members => _members;

    public NrbfObject Write(T record)
    {
        var o = new NrbfObject(ClassName, SaveFile.Library);
        foreach (var m in _members) m.Write(o, record);
        return o;
    }

    /// <summary>A record from a stream object: a member that is missing or of another type keeps its new-game value, with a note.</summary>
    public T Read(NrbfObject o, List<string> notes)
    {
        var record = _fresh();
        foreach (var m in _members) m.Read(o, record, notes);
        _afterRead?.Invoke(record, notes);
        return record;
    }

    public void Dump(Utf8JsonWriter w, T record)
    {
        foreach (var m in _members) m.Dump(w, record);
    }

    NrbfObject IRecordLayout.Write(object record) => Write((T)record);
    object IRecordLayout.Read(NrbfObject o, List<string> notes) => Read(o, notes);
    void IRecordLayout.Dump(Utf8JsonWriter w, object record) => Dump(w, (T)record);
}

/// <summary>One member of a save record: how it goes into the stream, comes back out of it and shows in the dump.</summary>
public abstract class SaveMember<T>(string name)
{
    public string Name { get; } = name;
    public abstract void Write(NrbfObject o, T record);
    public abstract void Read(NrbfObject o, T record, List<string> notes);
    public abstract void Dump(Utf8JsonWriter w, T record);

    /// <summary>The member's value when the stream holds one of type <typeparamref name="V"/>; else <paramref name="fallback"/>, with a note.</summary>
    protected V Take<V>(NrbfObject o, V fallback, List<string> notes)
    {
        if (o.TryGet(Name, out var v) && v is V t) return t;
        notes.Add($"{SaveFile.ShortName(o)}.{Name} is {(o.Has(Name) ? "of another type" : "missing")}; it starts as in a new game");
        return fallback;
    }
}

/// <summary>A number, a flag, a text or an array of numbers or flags.</summary>
public sealed class ValueMember<T, V>(string name, NrbfMemberType type, Func<T, V> get, Action<T, V> set) : SaveMember<T>(name)
{
    public override void Write(NrbfObject o, T record) => o.Add(Name, type, get(record));

    public override void Read(NrbfObject o, T record, List<string> notes) => set(record, Take(o, get(record), notes));

    public override void Dump(Utf8JsonWriter w, T record)
    {
        switch (get(record))
        {
            case int i: w.WriteNumber(Name, i); break;
            case bool b: w.WriteBoolean(Name, b); break;
            case string s: w.WriteString(Name, s); break;
            case int[] ints:
                w.WriteStartArray(Name);
                foreach (var v in ints) w.WriteNumberValue(v);
                w.WriteEndArray();
                break;
            case bool[] bools:
                w.WriteStartArray(Name);
                foreach (var v in bools) w.WriteBooleanValue(v);
                w.WriteEndArray();
                break;
            case null: w.WriteNull(Name); break;
            default: throw new InvalidOperationException($"{Name}: a {typeof(V).Name} member cannot be printed.");
        }
    }
}

/// <summary>An enumeration, written as the stream's boxed enum object and printed by name.</summary>
public sealed class EnumMember<T, E>(string name, Func<T, E> get, Action<T, E> set) : SaveMember<T>(name) where E : struct, Enum
{
    static readonly string TypeName = typeof(E).FullName!;
    static NrbfMemberType Int => NrbfMemberType.Of(NrbfPrimitiveType.Int32);

    public override void Write(NrbfObject o, T record) =>
        o.Add(Name, NrbfMemberType.Class(TypeName, SaveFile.Library),
            new NrbfObject(TypeName, SaveFile.Library, isValueType: true).Add("value__", Int, ToInt(get(record))));

    public override void Read(NrbfObject o, T record, List<string> notes)
    {
        if (o.TryGet(Name, out var v))
        {
            if (v is int i) { set(record, FromInt(i)); return; }
            if (v is NrbfObject e && NrbfReader.PlainName(e.TypeName) == TypeName && e.TryGet("value__", out var raw) && raw is int value)
            {
                set(record, FromInt(value));
                return;
            }
        }
        notes.Add($"{SaveFile.ShortName(o)}.{Name} is {(o.Has(Name) ? "of another type" : "missing")}; it starts as in a new game");
        set(record, default);
    }

    static int ToInt(E value) =>
        System.Runtime.CompilerServices.Unsafe.SizeOf<E>() == sizeof(int) ? System.Runtime.CompilerServices.Unsafe.As<E, int>(ref value) : Convert.ToInt32(value, CultureInfo.InvariantCulture);

    // Enum.ToObject boxes and reflects on every call; an int-sized enum is its number.
    static E FromInt(int value) =>
        System.Runtime.CompilerServices.Unsafe.SizeOf<E>() == sizeof(int) ? System.Runtime.CompilerServices.Unsafe.As<int, E>(ref value) : (E)Enum.ToObject(typeof(E), value);

    public override void Dump(Utf8JsonWriter w, T record)
    {
        var value = get(record);
        w.WriteString(Name, Enum.IsDefined(value) ? value.ToString() : Convert.ToInt32(value, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>An event's backing field: always written empty, never read, not printed.</summary>
public sealed class CallbackMember<T>(string name, string delegateType) : SaveMember<T>(name)
{
    public override void Write(NrbfObject o, T record) => o.Add(Name, NrbfMemberType.SystemClass(delegateType), null);
    public override void Read(NrbfObject o, T record, List<string> notes) { }
    public override void Dump(Utf8JsonWriter w, T record) { }
}

/// <summary>An object of one of our classes held by a record.</summary>
public sealed class ObjectMember<T, V>(string name, string what, RecordLayout<V> layout, Func<T, V?> get, Action<T, V> set) : SaveMember<T>(name) where V : class
{
    public override void Write(NrbfObject o, T record)
    {
        var value = get(record);
        o.Add(Name, NrbfMemberType.Class(layout.ClassName, SaveFile.Library), value == null ? null : layout.Write(value));
    }

    public override void Read(NrbfObject o, T record, List<string> notes)
    {
        var stored = Take<NrbfObject?>(o, null, notes);
        if (stored != null && NrbfReader.PlainName(stored.TypeName) == layout.ClassName) set(record, layout.Read(stored, notes));
        else if (stored != null) notes.Add($"{what} is of class '{stored.TypeName}'; the default is used");
    }

    public override void Dump(Utf8JsonWriter w, T record)
    {
        w.WriteStartObject(Name);
        var value = get(record);
        if (value != null) layout.Dump(w, value);
        w.WriteEndObject();
    }
}

/// <summary>A list of objects of one of our classes, written as the framework's generic list.</summary>
public sealed class ListMember<T, V>(string name, string what, string entry, RecordLayout<V> layout, Func<T, List<V>?> get, Action<T, List<V>> set)
    : SaveMember<T>(name) where V : class
{
    public override void Write(NrbfObject o, T record)
    {
        var list = get(record);
        o.Add(Name, NrbfMemberType.SystemClass(SaveFile.ListOf(layout.ClassName)),
            list == null ? null : SaveFile.ListObject(layout.ClassName, list.Capacity, list.ConvertAll(layout.Write)));
    }

    public override void Read(NrbfObject o, T record, List<string> notes)
    {
        var result = new List<V>();
        var stored = Take<NrbfObject?>(o, null, notes);
        if (stored != null && !SaveFile.IsListOf(stored, layout.ClassName))
        {
            notes.Add($"the list of {what} is of class '{stored.TypeName}'; it is ignored");
            stored = null;
        }
        if (stored != null)
        {
            foreach (var item in SaveFile.ListItems(stored, what, notes))
            {
                if (item is NrbfObject c && NrbfReader.PlainName(c.TypeName) == layout.ClassName) result.Add(layout.Read(c, notes));
                else notes.Add($"skipped a {entry} holding {SaveFile.Describe(item)}");
            }
        }
        set(record, result);
    }

    public override void Dump(Utf8JsonWriter w, T record)
    {
        w.WriteStartArray(Name);
        foreach (var item in get(record) ?? [])
        {
            w.WriteStartObject();
            layout.Dump(w, item);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }
}
