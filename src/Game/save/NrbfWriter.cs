/*
 * Serialises a save record into MS-NRBF bytes that NrbfReader can map back. The ToNrbf methods
 * describe a record as an NrbfObject with ordered members, and NrbfWriter.Write walks that
 * description with a queue. Writing a reference hands out the next id and queues its target, so
 * the object's body follows later under the id already written. A dictionary shared by WriteObject
 * and WriteList remembers the first object of each class, whose layout later ones refer to instead
 * of repeating it.
 */
using System.Text;

namespace Teskal;

/// <summary>An object to write: a class of our library with Int32 members and list members, in order.</summary>
internal sealed class NrbfObject
{
    public readonly string ClassName;
    /// <summary>
    /// This order is the order in the stream. A value is an int, an int list or an NrbfObjectList,
    /// and the writer chooses the record from that runtime type.
    /// </summary>
    public readonly List<(string Name, object Value)> Members = new(8);

    public NrbfObject(string className) { ClassName = className; }

    public NrbfObject Int(string name, int value) { Members.Add((name, value)); return this; }
    public NrbfObject IntList(string name, List<int> value) { Members.Add((name, value)); return this; }
    public NrbfObject ObjectList(string name, NrbfObjectList value) { Members.Add((name, value)); return this; }
}

/// <summary>A list of objects of one class of our library; <see cref="Capacity"/> slots, the rest null.</summary>
internal sealed class NrbfObjectList
{
    public readonly string ElementClass;
    public readonly List<NrbfObject> Items;
    public readonly int Capacity;

    public NrbfObjectList(string elementClass, List<NrbfObject> items, int capacity)
    {
        ElementClass = elementClass;
        Items = items;
        // Keeps the array length from falling below the element count; adding to Items after
        // construction could break that.
        Capacity = Math.Max(capacity, items.Count);
    }
}

/// <summary>
/// Writes one object graph as an MS-NRBF stream, in the record order the binary formatter uses:
/// header, our library, the root, then every referenced object breadth-first.
/// </summary>
internal static class NrbfWriter
{
    public const string LibraryName = "Teskal, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    public const string IntListClass = "System.Collections.Generic.List`1[[System.Int32, " + CoreLibrary + "]]";
    public static string ObjectListClass(string elementClass) => "System.Collections.Generic.List`1[[" + elementClass + ", " + LibraryName + "]]";

    /// <summary>
    /// The constant's type picks the BinaryWriter overload: these ids go out as four bytes, the
    /// byte constants below as one, so changing a type changes the stream.
    /// </summary>
    const int RootId = 1, LibraryId = 2;

    // Record types
    const byte SerializedStreamHeader = 0, ClassWithId = 1, SystemClassWithMembersAndTypes = 4,
        ClassWithMembersAndTypes = 5, BinaryArray = 7, MemberReference = 9, ObjectNull = 10, MessageEnd = 11,
        BinaryLibrary = 12, ObjectNullMultiple256 = 13, ObjectNullMultiple = 14, ArraySinglePrimitive = 15;
    // Binary types
    const byte BtPrimitive = 0, BtSystemClass = 3, BtClass = 4, BtPrimitiveArray = 7;
    const byte PtInt32 = 8;
    const byte ArraySingle = 0;

    /// <summary>
    /// The two wrappers tell a list's element array from the list object itself, since the switch
    /// in Write goes by type.
    /// </summary>
    sealed class IntArray(List<int> items) { public readonly List<int> Items = items; }
    sealed class ObjectArray(NrbfObjectList list) { public readonly NrbfObjectList List = list; }

    public static byte[] Write(NrbfObject root)
    {
        var ms = new MemoryStream(512);
        Write(ms, root);
        return ms.ToArray();
    }

    public static void Write(Stream stream, NrbfObject root)
    {
        using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        var pending = new Queue<(int Id, object Item)>();
        var metadata = new Dictionary<string, int>(StringComparer.Ordinal);
        int nextId = 3;
        // Does not look for an object already queued, so the description must be a tree: a shared
        // object would be written twice and a cycle would never end. For a root with two int
        // lists, the lists get ids 3 and 4 and their arrays 5 and 6.
        int Enqueue(object item) { int id = nextId++; pending.Enqueue((id, item)); return id; }

        w.Write(SerializedStreamHeader);
        w.Write(RootId); w.Write(-1); w.Write(1); w.Write(0);
        w.Write(BinaryLibrary);
        w.Write(LibraryId); w.Write(LibraryName);

        WriteObject(w, RootId, root, metadata, Enqueue);
        while (pending.Count > 0)
        {
            var (id, item) = pending.Dequeue();
            // A new kind of member needs a case here; an unmatched item would be dropped although
            // its id is already referenced.
            switch (item)
            {
                case NrbfObject o: WriteObject(w, id, o, metadata, Enqueue); break;
                case List<int> list: WriteList(w, id, IntListClass, metadata, Enqueue(new IntArray(list)), list.Count, intItems: true, ""); break;
                case NrbfObjectList list:
                    WriteList(w, id, ObjectListClass(list.ElementClass), metadata, Enqueue(new ObjectArray(list)), list.Items.Count, intItems: false, list.ElementClass);
                    break;
                case IntArray a:
                    w.Write(ArraySinglePrimitive);
                    w.Write(id); w.Write(a.Items.Capacity); w.Write(PtInt32);
                    foreach (var v in a.Items) w.Write(v);
                    // Pads to Capacity, the length announced above; the list's _size tells readers
                    // how many values count.
                    for (int i = a.Items.Count; i < a.Items.Capacity; i++) w.Write(0);
                    break;
                case ObjectArray a:
                    w.Write(BinaryArray);
                    w.Write(id); w.Write(ArraySingle); w.Write(1); w.Write(a.List.Capacity);
                    w.Write(BtClass); w.Write(a.List.ElementClass); w.Write(LibraryId);
                    foreach (var o in a.List.Items) { w.Write(MemberReference); w.Write(Enqueue(o)); }
                    WriteNulls(w, a.List.Capacity - a.List.Items.Count);
                    break;
            }
        }
        w.Write(MessageEnd);
    }

    static void WriteObject(BinaryWriter w, int id, NrbfObject o, Dictionary<string, int> metadata, Func<object, int> enqueue)
    {
        // Later objects of a class write only values against the first one's layout, so objects
        // sharing a ClassName need the same members in the same order.
        if (metadata.TryGetValue(o.ClassName, out int metaId))
        {
            w.Write(ClassWithId); w.Write(id); w.Write(metaId);
        }
        else
        {
            metadata[o.ClassName] = id;
            w.Write(ClassWithMembersAndTypes);
            w.Write(id); w.Write(o.ClassName); w.Write(o.Members.Count);
            foreach (var (name, _) in o.Members) w.Write(name);
            // The format wants the type tags of all members before the extra type details, hence
            // separate passes.
            foreach (var (_, v) in o.Members) w.Write(v is int ? BtPrimitive : BtSystemClass);
            foreach (var (_, v) in o.Members)
            {
                if (v is int) w.Write(PtInt32);
                else w.Write(v is NrbfObjectList l ? ObjectListClass(l.ElementClass) : IntListClass);
            }
            w.Write(LibraryId);
        }
        foreach (var (_, v) in o.Members)
        {
            if (v is int i) w.Write(i);
            else { w.Write(MemberReference); w.Write(enqueue(v)); }
        }
    }

    /// <summary>
    /// The caller has already queued the element array and passes its id. The size is the element
    /// count, while the array may be longer.
    /// </summary>
    static void WriteList(BinaryWriter w, int id, string className, Dictionary<string, int> metadata, int itemsId, int size, bool intItems, string elementClass)
    {
        if (metadata.TryGetValue(className, out int metaId))
        {
            w.Write(ClassWithId); w.Write(id); w.Write(metaId);
        }
        else
        {
            metadata[className] = id;
            w.Write(SystemClassWithMembersAndTypes);
            w.Write(id); w.Write(className); w.Write(3);
            w.Write("_items"); w.Write("_size"); w.Write("_version");
            w.Write(intItems ? BtPrimitiveArray : BtClass); w.Write(BtPrimitive); w.Write(BtPrimitive);
            if (intItems) w.Write(PtInt32);
            else { w.Write(elementClass + "[]"); w.Write(LibraryId); }
            w.Write(PtInt32); w.Write(PtInt32);
        }
        w.Write(MemberReference); w.Write(itemsId);
        w.Write(size);
        w.Write(0); // _version: readers ignore it
    }

    /// <summary>
    /// Picks the shortest form: 1 null is a single byte, 3 become the bytes 13 and 3, and 300 take
    /// the byte 14 and a four-byte count. The 256 limit keeps the byte cast from wrapping.
    /// </summary>
    static void WriteNulls(BinaryWriter w, int count)
    {
        if (count <= 0) return;
        if (count == 1) w.Write(ObjectNull);
        else if (count < 256) { w.Write(ObjectNullMultiple256); w.Write((byte)count); }
        else { w.Write(ObjectNullMultiple); w.Write(count); }
    }
}
