/*
 * Turns a list of Game objects into a binary object graph and back, with nested lists, missions
 * and titles. Saving goes through Save and Write to a GraphWriter, which numbers objects as it
 * meets them and drains a queue, so a parent's record comes before its children's. Loading goes
 * through Read, where the decoder yields records and a GraphReader checks and maps them
 * recursively from the root. Both halves share the member name tables and type names, so a change
 * to either table alters what is written and what is accepted. A GraphWriter or GraphReader keeps
 * the identities of one graph and serves a single pass.
 */
using Lumora.Engine;
using System.Collections;
using System.Formats.Nrbf;
using System.Reflection;
using System.Reflection.Metadata;
using System.Text;

namespace Lumora;

/// <summary>
/// The progress file: a list of progress records in the [MS-NRBF] binary format, laid out the way the
/// platform's object serializer lays out a generic list of classes (class records with member names
/// and types, every object written once and referenced afterwards, deferred in first-seen order).
/// Reading goes through <see cref="NrbfDecoder"/>, which never loads a type, and accepts only the
/// shapes this graph can have; anything else is a damaged file.
/// </summary>
internal static class ProgressFile
{
    /// <summary>Library name written with our class records.</summary>
    internal const string LibraryName = "Lumora.App, Version=3.0.2.0, Culture=neutral, PublicKeyToken=null";
    /// <summary>
    /// The reader compares this simple name alone, so a file whose library name carries a different
    /// version number is still accepted.
    /// </summary>
    const string LibrarySimpleName = "Lumora.App";
    const string GameListTypeName = "System.Collections.Generic.List`1[[Game, " + LibraryName + "]]";
    const string GenericListDefinition = "System.Collections.Generic.List`1";
    const string UntypedListTypeName = "System.Collections.ArrayList";

    /// <summary>
    /// The writer stores list values in this order: slot array, count, change counter. The reader
    /// checks the names as a set and fetches by name.
    /// </summary>
    static readonly string[] ListMembers = ["_items", "_size", "_version"];
    /// <summary>
    /// These spellings are stored in the file and looked up again on reading, "Jorney" included;
    /// changing one makes existing files fail RequireMembers. The order must match the type list
    /// and the value writes in WriteGame.
    /// </summary>
    static readonly string[] GameMembers = ["Jorney", "Mission", "Practice", "Site", "Timestamp", "Duration", "JourneyMissions", "Journeys"];
    /// <summary>
    /// Must stay in step with the nine types and nine value writes in WriteMission, since values
    /// carry no name of their own in the stream.
    /// </summary>
    static readonly string[] MissionMembers = ["Id", "Player", "Journey", "Sku", "Status", "Timestamp", "Duration", "Time", "Points"];

    /// <summary>Lets a test break the stream part-way through a save.</summary>
    internal static Func<Stream, Stream>? WrapSaveStreamForTests;

    /// <summary>
    /// Writes the list beside <paramref name="path"/> and then replaces the file in one step, so a save
    /// that fails part-way leaves the previous file as it was.
    /// </summary>
    public static void Save(string path, List<Game> games)
        => WholeFile.Write(path, file =>
        {
            Stream target = WrapSaveStreamForTests?.Invoke(file) ?? file;
            Write(target, games);
            // Pushes out whatever a wrapping stream still holds before the callback returns and
            // the file is finished.
            target.Flush();
        }, flushToDisk: true);

    public static void Write(Stream stream, List<Game> games)
    {
        // Left open because the stream belongs to the caller; Save still flushes it after this
        // writer has been disposed.
        using var writer = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true);
        new GraphWriter(writer).WriteRoot(games);
    }

    /// <summary>Reads the list; throws <see cref="InvalidDataException"/> or a decoder exception on anything else.</summary>
    public static List<Game> Read(Stream stream)
    {
        SerializationRecord root = NrbfDecoder.Decode(stream, leaveOpen: true);
        return new GraphReader().ReadRoot(root);
    }

    // ---- versions: the lists' change counters are stored with them, as the serializer stores them ----

    static readonly FieldInfo? GameListVersion = typeof(List<Game>).GetField("_version", BindingFlags.Instance | BindingFlags.NonPublic);
    /// <summary>
    /// Null if the runtime has no private field of that name; VersionOf then yields 0 and
    /// SetVersion does nothing, so only the counter is lost.
    /// </summary>
    static readonly FieldInfo? UntypedListVersion = typeof(ArrayList).GetField("_version", BindingFlags.Instance | BindingFlags.NonPublic);

    static int VersionOf(object list, FieldInfo? field) => field?.GetValue(list) is int v ? v : 0;

    /// <summary>
    /// Call this after the list is filled: adding items advances the counter and would overwrite
    /// the stored value.
    /// </summary>
    static void SetVersion(object list, FieldInfo? field, int version)
    {
        if (field?.FieldType == typeof(int)) field.SetValue(list, version);
    }

    // ---- writer ----

    enum RecordType : byte
    {
        /// <summary>
        /// The numbers in this enum are the record tags of the binary format and go into the stream
        /// as single bytes, so they cannot be renumbered.
        /// </summary>
        SerializedStreamHeader = 0,
        ClassWithId = 1,
        SystemClassWithMembersAndTypes = 4,
        ClassWithMembersAndTypes = 5,
        BinaryObjectString = 6,
        BinaryArray = 7,
        MemberReference = 9,
        ObjectNull = 10,
        MessageEnd = 11,
        BinaryLibrary = 12,
        ObjectNullMultiple256 = 13,
        ObjectNullMultiple = 14,
        ArraySingleObject = 16,
    }

    /// <summary>
    /// Tells how a member's value is stored. Primitive, SystemClass and Class need extra type
    /// information after the tag list; String, Object and ObjectArray need none.
    /// </summary>
    enum BinaryType : byte { Primitive = 0, String = 1, Object = 2, SystemClass = 3, Class = 4, ObjectArray = 5 }

    /// <summary>
    /// Primitive type codes of the format, written as the extra information for a Primitive member.
    /// </summary>
    const byte Int32Type = 8;
    const byte Int64Type = 9;

    /// <summary>The slot array of a list: its elements, then nulls up to the capacity.</summary>
    sealed class Slots(object?[] items, bool ofGames)
    {
        /// <summary>
        /// The length is the list's capacity, not its count, so unused slots are present as nulls.
        /// </summary>
        public object?[] Items { get; } = items;
        /// <summary>
        /// Chooses the array record: a typed one naming the Game class, or a plain object array.
        /// </summary>
        public bool OfGames { get; } = ofGames;
    }

    /// <summary>
    /// Writes one graph and is then spent, because ids, class metadata and the library id are valid
    /// only within the stream they were written to.
    /// </summary>
    sealed class GraphWriter(BinaryWriter w)
    {
        /// <summary>
        /// Compares by reference, so two missions with equal contents keep separate ids, while one
        /// object reached twice keeps a single id.
        /// </summary>
        readonly Dictionary<object, int> ids = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Objects that have an id and a reference in the stream but no record yet. First in, first
        /// out gives the deferred order.
        /// </summary>
        readonly Queue<object> pending = new();
        /// <summary>
        /// Maps a type name to the id of the first object written with it, whose record holds the
        /// member list that later objects point back to.
        /// </summary>
        readonly Dictionary<string, int> classMetadata = [];
        Slots? emptySlots;
        /// <summary>
        /// Objects, strings and the library draw from this one counter. It starts at 1, which
        /// leaves 0 free to mean "no library written yet" in libraryId.
        /// </summary>
        int nextId = 1;
        int libraryId;

        public void WriteRoot(List<Game> games)
        {
            // The root needs its id before anything is written because the header names it; it
            // becomes 1.
            int rootId = IdOf(games, out _);
            w.Write((byte)RecordType.SerializedStreamHeader);
            w.Write(rootId);
            // Header id, then format version 1.0 as major and minor number.
            w.Write(-1);
            w.Write(1);
            w.Write(0);
            // Queued by hand: the root already has its id and nothing refers to it, so Reference
            // never enqueues it.
            pending.Enqueue(games);
            while (pending.Count > 0) WriteObject(pending.Dequeue());
            w.Write((byte)RecordType.MessageEnd);
        }

        /// <summary>
        /// Gives an id at first sight, before the object's record exists. That is what allows a
        /// reference to point forward in the stream.
        /// </summary>
        int IdOf(object o, out bool isNew)
        {
            isNew = !ids.TryGetValue(o, out int id);
            if (isNew)
            {
                id = nextId++;
                ids.Add(o, id);
            }
            return id;
        }

        /// <summary>
        /// Writes a pointer to an object and leaves its record for later. A list shared by two
        /// games gives two references with the same id but is queued only the first time, so it has
        /// one record.
        /// </summary>
        void Reference(object? o)
        {
            if (o == null)
            {
                w.Write((byte)RecordType.ObjectNull);
                return;
            }
            int id = IdOf(o, out bool isNew);
            w.Write((byte)RecordType.MemberReference);
            w.Write(id);
            if (isNew) pending.Enqueue(o);
        }

        /// <summary>
        /// Strings are written in place at first sight instead of being queued; the same instance
        /// met again becomes a reference. Equal texts in different instances are written
        /// separately.
        /// </summary>
        void StringValue(string? s)
        {
            if (s == null)
            {
                w.Write((byte)RecordType.ObjectNull);
                return;
            }
            int id = IdOf(s, out bool isNew);
            if (!isNew)
            {
                w.Write((byte)RecordType.MemberReference);
                w.Write(id);
                return;
            }
            w.Write((byte)RecordType.BinaryObjectString);
            w.Write(id);
            w.Write(s);
        }

        /// <summary>
        /// Must run before a class record is begun, since the library record has to precede the
        /// record that uses its id and cannot sit inside one. In a fresh stream the root list is 1,
        /// the library 2 and the root's slot array 3.
        /// </summary>
        void EnsureLibrary()
        {
            if (libraryId != 0) return;
            libraryId = nextId++;
            w.Write((byte)RecordType.BinaryLibrary);
            w.Write(libraryId);
            w.Write(LibraryName);
        }

        /// <summary>Writes a class header; true when the member list still has to follow.</summary>
        bool ClassHeader(object o, string typeName)
        {
            // The object must already have its id from IdOf. On false the short header is complete
            // and the values follow at once; on true nothing has been written and the caller must
            // write the full header.
            int id = ids[o];
            if (classMetadata.TryGetValue(typeName, out int metadataId))
            {
                w.Write((byte)RecordType.ClassWithId);
                w.Write(id);
                w.Write(metadataId);
                return false;
            }
            classMetadata.Add(typeName, id);
            return true;
        }

        /// <summary>
        /// Writes the part common to both full class records. The caller must add the extra type
        /// information in member order, and for a class of our library the library id after it,
        /// before any value.
        /// </summary>
        void ClassInfo(RecordType type, int id, string name, string[] members, BinaryType[] types)
        {
            w.Write((byte)type);
            w.Write(id);
            w.Write(name);
            w.Write(members.Length);
            foreach (var m in members) w.Write(m);
            foreach (var t in types) w.Write((byte)t);
        }

        /// <summary>
        /// Takes objects from the queue; strings do not come here because StringValue writes them
        /// in place.
        /// </summary>
        void WriteObject(object o)
        {
            switch (o)
            {
                case List<Game> games: WriteGameList(games); break;
                case Game game: WriteGame(game); break;
                case ArrayList list: WriteUntypedList(list); break;
                case Mission mission: WriteMission(mission); break;
                case Slots slots: WriteSlots(slots); break;
                default: throw new NotSupportedException($"a {o.GetType().Name} cannot be stored in the progress file");
            }
        }

        void WriteGameList(List<Game> games)
        {
            EnsureLibrary();
            int id = ids[games];
            if (ClassHeader(games, GameListTypeName))
            {
                ClassInfo(RecordType.SystemClassWithMembersAndTypes, id, GameListTypeName, ListMembers,
                    [BinaryType.Class, BinaryType.Primitive, BinaryType.Primitive]);
                // Extra information for the three members: class name and library for the slot
                // array, then the two integers. A system class has no library id of its own at the
                // end.
                w.Write("Game[]");
                w.Write(libraryId);
                w.Write(Int32Type);
                w.Write(Int32Type);
            }
            // Sized by capacity so that reading can restore it: capacity 4 with 3 games gives
            // three elements and one null.
            var items = new object?[games.Capacity];
            for (int i = 0; i < games.Count; i++) items[i] = games[i];
            // The wrapper is new, so it gets a fresh id and is queued; the array record follows
            // later, while count and counter are written here.
            Reference(new Slots(items, ofGames: true));
            w.Write(games.Count);
            w.Write(VersionOf(games, GameListVersion));
        }

        void WriteUntypedList(ArrayList list)
        {
            // No EnsureLibrary call is needed, because neither this class nor its object array
            // names our library.
            int id = ids[list];
            if (ClassHeader(list, UntypedListTypeName))
            {
                ClassInfo(RecordType.SystemClassWithMembersAndTypes, id, UntypedListTypeName, ListMembers,
                    [BinaryType.ObjectArray, BinaryType.Primitive, BinaryType.Primitive]);
                w.Write(Int32Type);
                w.Write(Int32Type);
            }
            Slots slots;
            if (list.Capacity == 0)
            {
                // Empty lists share one empty slot array, as they do in memory.
                slots = emptySlots ??= new Slots([], ofGames: false);
            }
            else
            {
                // Slots past the count stay null and are written as a run of nulls.
                var items = new object?[list.Capacity];
                list.CopyTo(items, 0);
                slots = new Slots(items, ofGames: false);
            }
            Reference(slots);
            w.Write(list.Count);
            w.Write(VersionOf(list, UntypedListVersion));
        }

        void WriteGame(Game g)
        {
            EnsureLibrary();
            int id = ids[g];
            if (ClassHeader(g, "Game"))
            {
                ClassInfo(RecordType.ClassWithMembersAndTypes, id, "Game", GameMembers,
                    [BinaryType.Primitive, BinaryType.Primitive, BinaryType.Primitive, BinaryType.Primitive,
                     BinaryType.Primitive, BinaryType.Primitive, BinaryType.SystemClass, BinaryType.SystemClass]);
                // Six primitive codes, then a type name for each of the two lists, then the
                // library id that closes the header.
                w.Write(Int32Type);
                w.Write(Int32Type);
                w.Write(Int32Type);
                w.Write(Int32Type);
                w.Write(Int64Type);
                w.Write(Int64Type);
                w.Write(UntypedListTypeName);
                w.Write(UntypedListTypeName);
                w.Write(libraryId);
            }
            // From here the values are written bare, so order and width must match the header:
            // four 32-bit numbers, two 64-bit ones, two references.
            w.Write(g.Jorney);
            w.Write(g.Mission);
            w.Write(g.Practice);
            w.Write(g.Site);
            w.Write(g.Timestamp);
            w.Write(g.Duration);
            Reference(g.JourneyMissions);
            Reference(g.Journeys);
        }

        void WriteMission(Mission m)
        {
            EnsureLibrary();
            int id = ids[m];
            if (ClassHeader(m, "Mission"))
            {
                ClassInfo(RecordType.ClassWithMembersAndTypes, id, "Mission", MissionMembers,
                    [BinaryType.Primitive, BinaryType.String, BinaryType.Primitive, BinaryType.String, BinaryType.String,
                     BinaryType.Primitive, BinaryType.Primitive, BinaryType.Primitive, BinaryType.Primitive]);
                // Six codes for nine members: the three strings need no extra information and are
                // skipped, the rest follow in member order.
                w.Write(Int32Type);
                w.Write(Int32Type);
                w.Write(Int64Type);
                w.Write(Int64Type);
                w.Write(Int64Type);
                w.Write(Int32Type);
                w.Write(libraryId);
            }
            w.Write(m.Id);
            // A text shared by several missions as one instance is stored at the first of them and
            // referenced by the others.
            StringValue(m.Player);
            w.Write(m.Journey);
            StringValue(m.Sku);
            StringValue(m.Status);
            w.Write(m.Timestamp);
            w.Write(m.Duration);
            w.Write(m.Time);
            w.Write(m.Points);
        }

        void WriteSlots(Slots slots)
        {
            int id = ids[slots];
            if (slots.OfGames)
            {
                w.Write((byte)RecordType.BinaryArray);
                w.Write(id);
                w.Write((byte)0); // single-dimensional
                // The rank, followed by the length of that one dimension.
                w.Write(1);
                w.Write(slots.Items.Length);
                w.Write((byte)BinaryType.Class);
                w.Write("Game");
                w.Write(libraryId);
            }
            else
            {
                w.Write((byte)RecordType.ArraySingleObject);
                w.Write(id);
                w.Write(slots.Items.Length);
            }

            // Counts nulls not yet written, so that a run becomes one record: a, null, null, b,
            // null is written as a, a run of 2, b, a single null.
            int nulls = 0;
            foreach (object? item in slots.Items)
            {
                if (item == null)
                {
                    nulls++;
                    continue;
                }
                Nulls(nulls);
                nulls = 0;
                if (item is string s) StringValue(s);
                else if (item is Game or Mission or ArrayList) Reference(item);
                else throw new NotSupportedException($"a {item.GetType().Name} cannot be stored in a list of the progress file");
            }
            // Needed for nulls at the end, where a list's spare capacity lies; without it the
            // array would hold fewer elements than its declared length.
            Nulls(nulls);
        }

        /// <summary>
        /// Picks the shortest record for the run: 1 needs only a tag, 2 to 255 fit a one-byte
        /// count, 256 and above take a 32-bit count. Zero writes nothing.
        /// </summary>
        void Nulls(int count)
        {
            if (count == 0) return;
            if (count == 1)
            {
                w.Write((byte)RecordType.ObjectNull);
            }
            else if (count <= 255)
            {
                w.Write((byte)RecordType.ObjectNullMultiple256);
                w.Write((byte)count);
            }
            else
            {
                w.Write((byte)RecordType.ObjectNullMultiple);
                w.Write(count);
            }
        }
    }

    // ---- reader ----

    sealed class GraphReader
    {
        // Each record maps to one object in one role; a record met again in another role (a list used
        // as its own item, a title list used as a mission list) is a graph we never write.
        readonly Dictionary<SerializationRecord, (object Value, Role Role)> mapped = new(ReferenceEqualityComparer.Instance);

        /// <summary>
        /// The place in the graph where a record was met. Three of the roles are untyped lists that
        /// differ only in what their items must be.
        /// </summary>
        enum Role { Game, JourneyMissions, MissionList, Journeys, Mission }

        /// <summary>
        /// Returns the object already built for a record, so sharing in the file becomes sharing in
        /// memory. The role is compared before the cast, and a role implies one object type, so the
        /// cast matches what was stored.
        /// </summary>
        bool TryKnown<T>(SerializationRecord record, Role role, out T value) where T : class
        {
            value = null!;
            if (!mapped.TryGetValue(record, out var known)) return false;
            if (known.Role != role) throw new InvalidDataException($"a {known.Role} record is also used as a {role} record");
            value = (T)known.Value;
            return true;
        }

        public List<Game> ReadRoot(SerializationRecord root)
        {
            if (root is not ClassRecord list || !IsGameList(list.TypeName))
                throw new InvalidDataException("the progress file does not hold a list of progress records");
            // Checked before any value is fetched by name.
            RequireMembers(list, ListMembers);
            var slots = Slots(list);
            int size = Size(list, slots.Length);
            // Restores the stored capacity, not just the count. Slots from size onward are not
            // looked at.
            var games = new List<Game>(slots.Length);
            for (int i = 0; i < size; i++)
            {
                if (slots[i] is not ClassRecord record)
                    throw new InvalidDataException($"progress record {i} is missing");
                games.Add(MapGame(record));
            }
            // Set last, because the Add calls above have advanced the counter.
            SetVersion(games, GameListVersion, list.GetInt32("_version"));
            return games;
        }

        /// <summary>
        /// Needs a generic list with exactly one argument, which must be Game from our library; a
        /// list of anything else is refused at the root.
        /// </summary>
        static bool IsGameList(TypeName name)
        {
            if (!name.IsConstructedGenericType || name.GetGenericTypeDefinition().FullName != GenericListDefinition) return false;
            var args = name.GetGenericArguments();
            return args.Length == 1 && IsOurs(args[0], "Game");
        }

        static bool IsOurs(TypeName name, string fullName)
            => name.FullName == fullName && name.AssemblyName?.Name == LibrarySimpleName;

        /// <summary>
        /// An unknown name fails at once and a shortfall fails on the count. Order is not checked,
        /// since values are read by name.
        /// </summary>
        static void RequireMembers(ClassRecord record, string[] expected)
        {
            int count = 0;
            foreach (string member in record.MemberNames)
            {
                if (Array.IndexOf(expected, member) < 0)
                    throw new InvalidDataException($"unexpected member '{member}' in {record.TypeName.FullName}");
                count++;
            }
            if (count != expected.Length)
                throw new InvalidDataException($"{record.TypeName.FullName} lacks members");
        }

        /// <summary>
        /// Entries may be null; callers decide whether a null within the used range is an error.
        /// </summary>
        static SerializationRecord?[] Slots(ClassRecord list)
        {
            if (list.GetArrayRecord("_items") is not SZArrayRecord<SerializationRecord> items)
                throw new InvalidDataException($"{list.TypeName.FullName} has no slot array");
            return items.GetArray();
        }

        /// <summary>
        /// Keeps the loops over slots within the array: with 4 slots, sizes 0 to 4 pass, while 5 or
        /// -1 is a damaged file.
        /// </summary>
        static int Size(ClassRecord list, int capacity)
        {
            int size = list.GetInt32("_size");
            if (size < 0 || size > capacity)
                throw new InvalidDataException($"{list.TypeName.FullName} claims {size} of {capacity} slots");
            return size;
        }

        Game MapGame(ClassRecord record)
        {
            if (TryKnown(record, Role.Game, out Game known)) return known;
            if (!IsOurs(record.TypeName, "Game"))
                throw new InvalidDataException($"unknown type {record.TypeName.FullName} in the progress file");
            RequireMembers(record, GameMembers);

            // These empty lists only satisfy the constructor; the mapped lists replace them below.
            var journeyMissions = new ArrayList();
            var journeys = new ArrayList();
            var game = new Game(journeyMissions, journeys)
            {
                Jorney = record.GetInt32("Jorney"),
                Mission = record.GetInt32("Mission"),
                Practice = record.GetInt32("Practice"),
                Site = record.GetInt32("Site"),
                Timestamp = record.GetInt64("Timestamp"),
                Duration = record.GetInt64("Duration"),
            };
            // Registered so that a game record appearing twice in the root list gives the same
            // object twice.
            mapped.Add(record, (game, Role.Game));
            // Two levels: the outer list's items must be lists themselves, and the items of those
            // must be missions.
            game.JourneyMissions = MapList(Required(record, "JourneyMissions"), Role.JourneyMissions,
                item => MapList(AsList(item), Role.MissionList, MapMission));
            game.Journeys = MapList(Required(record, "Journeys"), Role.Journeys, AsTitle);
            return game;
        }

        static ClassRecord Required(ClassRecord record, string member)
            => record.GetClassRecord(member) ?? throw new InvalidDataException($"{member} is missing");

        /// <summary>
        /// A null slot inside the used range ends here too, as does an item that is not a class
        /// record.
        /// </summary>
        static ClassRecord AsList(SerializationRecord? item)
            => item as ClassRecord ?? throw new InvalidDataException("a journey's mission list is missing");

        /// <summary>
        /// Unwraps the text, so the resulting list holds plain strings; a null title is refused.
        /// </summary>
        static object AsTitle(SerializationRecord? item)
            => item is PrimitiveTypeRecord<string> text ? text.Value : throw new InvalidDataException("a journey title is not a text");

        /// <summary>
        /// Builds one untyped list, with mapItem deciding what an item may be and throwing on
        /// anything else. The role must be the one that goes with mapItem.
        /// </summary>
        ArrayList MapList(ClassRecord record, Role role, Func<SerializationRecord?, object> mapItem)
        {
            if (TryKnown(record, role, out ArrayList known)) return known;
            if (record.TypeName.FullName != UntypedListTypeName)
                throw new InvalidDataException($"unknown list type {record.TypeName.FullName} in the progress file");
            RequireMembers(record, ListMembers);
            var slots = Slots(record);
            int size = Size(record, slots.Length);
            var list = new ArrayList(slots.Length);
            // Registered before the items are mapped: a list that contains itself is then found
            // under its first role and rejected by TryKnown, instead of recursing without end.
            mapped.Add(record, (list, role));
            for (int i = 0; i < size; i++) list.Add(mapItem(slots[i]));
            // After the items, for the same reason as in ReadRoot.
            SetVersion(list, UntypedListVersion, record.GetInt32("_version"));
            return list;
        }

        /// <summary>
        /// Returns object so that it can be passed to MapList as the item mapper. Null texts are
        /// let through, matching StringValue, which can write them.
        /// </summary>
        object MapMission(SerializationRecord? item)
        {
            if (item is not ClassRecord record)
                throw new InvalidDataException("a mission is missing");
            if (TryKnown(record, Role.Mission, out Mission known)) return known;
            if (!IsOurs(record.TypeName, "Mission"))
                throw new InvalidDataException($"unknown type {record.TypeName.FullName} in the progress file");
            RequireMembers(record, MissionMembers);
            var mission = new Mission
            {
                Id = record.GetInt32("Id"),
                Player = record.GetString("Player"),
                Journey = record.GetInt32("Journey"),
                Sku = record.GetString("Sku"),
                Status = record.GetString("Status"),
                Timestamp = record.GetInt64("Timestamp"),
                Duration = record.GetInt64("Duration"),
                Time = record.GetInt64("Time"),
                Points = record.GetInt32("Points"),
            };
            // Registering after construction is enough here, since a mission holds only numbers
            // and texts and cannot lead back to itself.
            mapped.Add(record, (mission, Role.Mission));
            return mission;
        }
    }
}
