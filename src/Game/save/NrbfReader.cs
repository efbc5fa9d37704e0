/*
 * Turns a decoded save stream back into plain ints and lists, refusing data whose shape differs
 * from what the caller asked for. ReadRoot yields the root record, which the FromNrbf methods of
 * the save classes then query by member name through Int, IntList and ObjectList. Both list
 * readers rely on ListObject to unpack a serialized List into its _size and _items, and they check
 * the size against the array before copying. No state is kept between calls.
 */
using System.Formats.Nrbf;

namespace Teskal;

/// <summary>
/// Maps a decoded MS-NRBF graph onto our records. The decoder resolves every reference by id, so any
/// arrangement the format allows reads the same; every problem is an <see cref="InvalidDataException"/>.
/// </summary>
internal static class NrbfReader
{
    /// <summary>Decodes the stream and checks that its root is an object of the given class.</summary>
    public static ClassRecord ReadRoot(Stream stream, string className)
    {
        var root = NrbfDecoder.Decode(stream, leaveOpen: true);
        if (root is not ClassRecord c)
            throw new InvalidDataException($"the root object is a {root.RecordType} record, not {className}");
        // FullName leaves out the library name, so only namespace and class have to match.
        var name = c.TypeName.FullName;
        if (name != className)
            throw new InvalidDataException($"the root object is {name}, not {className}");
        return c;
    }

    public static int Int(ClassRecord c, string member)
    {
        Require(c, member);
        // Nothing is converted: a null, a long or a string under this name is refused.
        return c.GetRawValue(member) is int v
            ? v
            : throw new InvalidDataException($"member '{member}' of {c.TypeName.FullName} is not an Int32");
    }

    /// <summary>A list of Int32 (a missing list object reads as empty); the result never shares storage.</summary>
    public static List<int> IntList(ClassRecord c, string member)
    {
        var list = ListObject(c, member, out int size, out var items);
        if (list == null) return new List<int>();
        if (items == null)
        {
            if (size != 0) throw Bad(c, member, "has elements but no element array");
            return new List<int>();
        }
        if (items is not SZArrayRecord<int> ints) throw Bad(c, member, "does not hold Int32 elements");
        // The array length is the capacity the list had, so it may exceed size: three values in
        // four slots give size 3 and length 4, and the last slot is ignored. Checking first also
        // keeps a negative size away from the List constructor.
        CheckSize(c, member, size, ints.Length);
        var values = ints.GetArray();
        var result = new List<int>(size);
        for (int i = 0; i < size; i++) result.Add(values[i]);
        return result;
    }

    /// <summary>A list of objects of one class, each mapped by <paramref name="map"/>.</summary>
    public static List<T> ObjectList<T>(ClassRecord c, string member, string elementClass, Func<ClassRecord, T> map)
    {
        var list = ListObject(c, member, out int size, out var items);
        if (list == null) return new List<T>();
        if (items == null)
        {
            if (size != 0) throw Bad(c, member, "has elements but no element array");
            return new List<T>();
        }
        if (items is not SZArrayRecord<SerializationRecord> objects) throw Bad(c, member, "does not hold objects");
        CheckSize(c, member, size, objects.Length);
        var values = objects.GetArray();
        var result = new List<T>(size);
        for (int i = 0; i < size; i++)
        {
            // A null among the first size slots fails here; spare slots after them are not looked
            // at.
            if (values[i] is not ClassRecord e) throw Bad(c, member, $"element {i} is not an object");
            if (e.TypeName.FullName != elementClass) throw Bad(c, member, $"element {i} is {e.TypeName.FullName}, not {elementClass}");
            result.Add(map(e));
        }
        return result;
    }

    /// <summary>
    /// Returns null when the member is present but null; an absent member throws. When a list is
    /// returned, items may still be null, which the callers accept only for size 0.
    /// </summary>
    static ClassRecord? ListObject(ClassRecord c, string member, out int size, out ArrayRecord? items)
    {
        Require(c, member);
        size = 0;
        items = null;
        var value = c.GetSerializationRecord(member);
        if (value == null) return null;
        if (value is not ClassRecord list) throw Bad(c, member, "is not a list object");
        size = Int(list, "_size");
        Require(list, "_items");
        items = list.GetSerializationRecord("_items") switch
        {
            null => null,
            ArrayRecord a when a.Rank == 1 => a,
            _ => throw Bad(c, member, "has no single-dimension element array"),
        };
        return list;
    }

    static void CheckSize(ClassRecord c, string member, int size, int length)
    {
        if (size < 0 || size > length) throw Bad(c, member, $"claims {size} elements in an array of {length}");
    }

    static void Require(ClassRecord c, string member)
    {
        if (!c.HasMember(member))
            throw new InvalidDataException($"member '{member}' of {c.TypeName.FullName} is missing");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so the throw at the call site lets the
    /// compiler treat pattern variables as assigned afterwards.
    /// </summary>
    static InvalidDataException Bad(ClassRecord c, string member, string what) =>
        new($"list '{member}' of {c.TypeName.FullName} {what}");
}
