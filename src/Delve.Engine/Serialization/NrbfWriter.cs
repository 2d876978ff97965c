/*
 * Turns a tree of records into a binary stream in a single forward pass. Write opens a Session,
 * whose WriteGraph puts out the header, the root and what is nested in it, then empties a queue of
 * arrays until none is left. WriteRecord calls itself for nested records but only queues arrays,
 * so an array met inside an element joins the end of the queue. One counter numbers objects,
 * arrays and the library alike, so changing the order of the steps changes the ids in the output.
 */
using System.Text;

namespace Delve.Engine.Serialization;

/// <summary>
/// Writes a record graph as MS-NRBF the way the platform's reference serializer does: the root is
/// the one reference object, nested records are value types written in place, arrays follow the
/// root in the order they were first referenced, and later instances of a class reuse the
/// metadata of its first one.
/// </summary>
public static class NrbfWriter
{
    /// <summary>
    /// The byte type matters: BinaryWriter picks its overload by static type, so these tags take
    /// one byte while a plain 1 or -1 further down takes four. Declared as int, they would shift
    /// everything after them.
    /// </summary>
    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithId = 1;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte BinaryArray = 7;
    private const byte MemberReference = 9;
    private const byte ObjectNull = 10;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;

    private const byte BinaryTypePrimitive = 0;
    private const byte BinaryTypeClass = 4;
    private const byte ArrayTypeSingle = 0;

    private const byte PrimitiveBoolean = 1;
    private const byte PrimitiveInt32 = 8;
    private const byte PrimitiveSingle = 11;

    /// <summary>Writes the graph under root; the library name is the one library record of the file.</summary>
    public static void Write(Stream stream, NrbfRecord root, string libraryName)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(root);
        ArgumentException.ThrowIfNullOrEmpty(libraryName);
        using var writer = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true);
        new Session(writer, libraryName).WriteGraph(root);
        writer.Flush();
    }

    public static byte[] Write(NrbfRecord root, string libraryName)
    {
        using var stream = new MemoryStream();
        Write(stream, root, libraryName);
        return stream.ToArray();
    }

    /// <summary>
    /// Ids and class metadata mean something only within one stream, so a session must not write a
    /// second graph.
    /// </summary>
    private sealed class Session(BinaryWriter w, string libraryName)
    {
        /// <summary>
        /// The object id under which a class's metadata first went out; negative when that first
        /// instance was nested or an array element.
        /// </summary>
        private readonly Dictionary<NrbfClass, int> metadataIds = [];
        private readonly Queue<(int Id, NrbfMember Member, IReadOnlyList<NrbfRecord> Elements)> pendingArrays = new();
        private int lastId;
        /// <summary>
        /// Zero means the library record is not out yet; no real id is zero, because lastId is
        /// raised before it is used.
        /// </summary>
        private int libraryId;

        public void WriteGraph(NrbfRecord root)
        {
            var rootId = ++lastId;
            w.Write(SerializedStreamHeader);
            w.Write(rootId);
            w.Write(-1);
            w.Write(1);
            w.Write(0);

            WriteRecord(root, rootId);
            // Elements may queue further arrays while this loop runs. For a root holding one flat
            // nested record and then a list of two flat ones, the ids run: root 1, library 2,
            // nested -3, array 4, elements -5 and -6.
            while (pendingArrays.TryDequeue(out var array))
            {
                w.Write(BinaryArray);
                w.Write(array.Id);
                w.Write(ArrayTypeSingle);
                w.Write(1);
                // An empty list still gets this header, with length 0 and no elements after it.
                w.Write(array.Elements.Count);
                w.Write(BinaryTypeClass);
                w.Write(array.Member.RecordClass!.Name);
                w.Write(libraryId);
                foreach (var element in array.Elements)
                {
                    WriteRecord(element, -++lastId);
                }
            }

            w.Write(MessageEnd);
        }

        private void WriteRecord(NrbfRecord record, int objectId)
        {
            // Class metadata names the library by id, so this record has to come before the first
            // class. The root has taken id 1 by then, which gives the library 2.
            if (libraryId == 0)
            {
                libraryId = ++lastId;
                w.Write(BinaryLibrary);
                w.Write(libraryId);
                w.Write(libraryName);
            }

            var cls = record.Class;
            if (metadataIds.TryGetValue(cls, out var metadataId))
            {
                w.Write(ClassWithId);
                w.Write(objectId);
                w.Write(metadataId);
            }
            else
            {
                // Metadata goes out before any member value, so a nested record of the same class
                // already finds its id here.
                metadataIds.Add(cls, objectId);
                WriteMetadata(cls, objectId);
            }

            for (var i = 0; i < cls.Members.Count; i++)
            {
                var member = cls.Members[i];
                var value = record.ValueAt(i);
                // Values must match the declared types: a null number, flag or record throws here,
                // with part of the graph already in the stream.
                switch (member.Type)
                {
                    case NrbfMemberType.Int32:
                        w.Write((int)value!);
                        break;
                    case NrbfMemberType.Single:
                        w.Write((float)value!);
                        break;
                    case NrbfMemberType.Boolean:
                        w.Write((bool)value!);
                        break;
                    case NrbfMemberType.Record:
                        WriteRecord((NrbfRecord)value!, -++lastId);
                        break;
                    default:
                        if (value is IReadOnlyList<NrbfRecord> elements)
                        {
                            // The id is fixed now and the contents follow later under the same id.
                            // A null array takes no id.
                            var id = ++lastId;
                            pendingArrays.Enqueue((id, member, elements));
                            w.Write(MemberReference);
                            w.Write(id);
                        }
                        else
                        {
                            w.Write(ObjectNull);
                        }

                        break;
                }
            }
        }

        private void WriteMetadata(NrbfClass cls, int objectId)
        {
            w.Write(ClassWithMembersAndTypes);
            w.Write(objectId);
            w.Write(cls.Name);
            w.Write(cls.Members.Count);
            // The format wants three separate runs, first the names, then the type tags, then the
            // type details, so these loops cannot be merged into one.
            foreach (var m in cls.Members)
            {
                w.Write(m.Name);
            }

            foreach (var m in cls.Members)
            {
                w.Write(m.Type is NrbfMemberType.Record or NrbfMemberType.RecordArray ? BinaryTypeClass : BinaryTypePrimitive);
            }

            foreach (var m in cls.Members)
            {
                switch (m.Type)
                {
                    case NrbfMemberType.Int32:
                        w.Write(PrimitiveInt32);
                        break;
                    case NrbfMemberType.Single:
                        w.Write(PrimitiveSingle);
                        break;
                    case NrbfMemberType.Boolean:
                        w.Write(PrimitiveBoolean);
                        break;
                    case NrbfMemberType.Record:
                        w.Write(m.RecordClass!.Name);
                        w.Write(libraryId);
                        break;
                    default:
                        w.Write(m.RecordClass!.Name + "[]");
                        w.Write(libraryId);
                        break;
                }
            }

            w.Write(libraryId);
        }
    }
}
