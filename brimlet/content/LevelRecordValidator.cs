/*
 * Judges records that have already been read, adding a message for each broken rule and changing
 * nothing in them. Validate runs ValidateStage on the level and then on its sub-levels, each with
 * tables of its own. A stage first adds up the places its trays offer and gathers its ids and
 * drinks; only then are blockers, partners and neighbours looked up, as they may name pieces
 * listed later. Drinks are finally weighed against tray places type by type. The TryParse methods
 * also serve LevelBuilder, which ignores their results and so depends on this check having passed.
 */
using System.Globalization;
using Tavrel.Brimlet.CameraSystem;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Levels;

namespace Tavrel.Brimlet.Content;

/// <summary>
/// Checks that a level record makes a stage that can be set up and finished: known names, ids that are
/// unique and resolve, partners that agree, blockers that can open, and trays that take exactly the drinks the layout holds.
/// </summary>
public static class LevelRecordValidator
{
    /// <summary>
    /// Stands in for trays that give no capacity. Validation and LevelBuilder must be given the
    /// same default, or the places counted here differ from those of the trays built.
    /// </summary>
    public const int DefaultTrayCapacity = 3;

    private enum Kind { Drink, Container, Gate }

    /// <summary>
    /// What an id in the layout stands for, so that a reference can be checked for its kind and its
    /// whereabouts.
    /// </summary>
    private readonly struct Known
    {
        public readonly Kind Kind;
        public readonly string Entry;
        /// <summary>
        /// Set for drinks alone and null for containers and gates, so test Kind before using it.
        /// </summary>
        public readonly DrinkRecord Drink;
        /// <summary>
        /// The container that holds the piece, or the container itself when the id is its own. A
        /// drink in a gate's queue counts as held by the gate's container.
        /// </summary>
        public readonly ContainerRecord Container;

        public Known(Kind kind, string entry, DrinkRecord drink, ContainerRecord container)
        {
            Kind = kind;
            Entry = entry;
            Drink = drink;
            Container = container;
        }
    }

    /// <summary>Checks the level and each of its sub-levels.</summary>
    public static void Validate(LevelRecord level, ContentErrors errors, int defaultTrayCapacity = DefaultTrayCapacity)
    {
        // Ids and tray places are gathered anew for each stage, so a sub-level may reuse ids of
        // its parent but cannot lean on its trays.
        ValidateStage(level, errors, defaultTrayCapacity);
        for (int i = 0; i < level.SubLevels.Count; i++)
            if (level.SubLevels[i] != null) ValidateStage(level.SubLevels[i], errors, defaultTrayCapacity);
    }

    public static bool TryParseType(string name, out CollectableType type)
    {
        type = CollectableType.UNDEFINED;
        // Enum.TryParse also accepts numbers, so without the letter test a text such as "3" would
        // pass as a type.
        if (string.IsNullOrEmpty(name) || !char.IsLetter(name[0])) return false;
        // Case matters: "blue" is refused. IsDefined turns away comma-separated lists, which
        // TryParse accepts, when their combined value is no member.
        return Enum.TryParse(name, false, out type) && type != CollectableType.UNDEFINED && Enum.IsDefined(type);
    }

    public static bool TryParseDifficulty(string name, out LevelDifficulty difficulty)
    {
        // This value stands only if the name is empty or does not start with a letter; a failed
        // TryParse overwrites it with the enum's zero value.
        difficulty = LevelDifficulty.EASY;
        return !string.IsNullOrEmpty(name) && char.IsLetter(name[0]) && Enum.TryParse(name, false, out difficulty) && Enum.IsDefined(difficulty);
    }

    public static bool TryParseDistance(string name, out CameraDistance distance)
    {
        distance = CameraDistance.FAR;
        return !string.IsNullOrEmpty(name) && char.IsLetter(name[0]) && Enum.TryParse(name, false, out distance) && Enum.IsDefined(distance);
    }

    private static void ValidateStage(LevelRecord level, ContentErrors errors, int defaultTrayCapacity)
    {
        if (!TryParseDifficulty(level.Difficulty, out _))
            errors.Add(level.Entry, "difficulty", "\"" + level.Difficulty + "\" is not one of EASY, MEDIUM, HARD, HARDER, HARDEST");
        if (!TryParseDistance(level.CameraDistance, out _))
            errors.Add(level.Entry, "cameraDistance", "\"" + level.CameraDistance + "\" is not one of NEAR, MIDDLE, FAR");

        // Places offered per type, added up over all composites: with a default of 3, one plain
        // BLUE tray and one BLUE tray of capacity 4 make 7.
        var places = new Dictionary<CollectableType, int>();
        int composites = 0;
        for (int c = 0; c < level.Trays.Count; c++)
        {
            var composite = level.Trays[c];
            if (composite.Count == 0)
            {
                errors.Add(level.Entry + ".trays[" + c.ToString(CultureInfo.InvariantCulture) + "]", null, "is an empty composite (list at least one tray)");
                continue;
            }
            composites++;
            for (int t = 0; t < composite.Count; t++)
            {
                var tray = composite[t];
                if (!TryParseType(tray.Type, out var type))
                {
                    errors.Add(tray.Entry, "type", UnknownType(tray.Type));
                    continue;
                }
                // A type not seen before leaves n at 0, so the first tray needs no case of its
                // own.
                places.TryGetValue(type, out int n);
                places[type] = n + (tray.Capacity > 0 ? tray.Capacity : defaultTrayCapacity);
            }
        }
        if (level.Trays.Count == 0) errors.Add(level.Entry, "trays", "holds no tray composites");

        var ids = new Dictionary<string, Known>(StringComparer.Ordinal);
        var drinks = new List<DrinkRecord>();
        // Has to run before the reference checks below, which look names up in ids and walk the
        // drinks it collects.
        CollectIds(level, ids, drinks, errors);
        CheckPlaces(level, errors);

        for (int i = 0; i < level.Layout.Containers.Count; i++)
        {
            var container = level.Layout.Containers[i];
            // No self id is passed for a container: naming itself as a blocker is already refused
            // because it is not a drink.
            CheckBlockers(container.Entry, container.BlockedBy, null, ids, errors);
        }
        BlockerGraphCheck.Check(level, errors);
        var counts = new Dictionary<CollectableType, int>();
        // Types in order of first appearance, so the messages below follow the file; a Dictionary
        // promises no order of its own.
        var order = new List<CollectableType>();
        for (int i = 0; i < drinks.Count; i++)
        {
            var d = drinks[i];
            // A drink of unknown type stays out of the counts, but its blockers, partner and
            // neighbours are still checked.
            if (!TryParseType(d.Type, out var type)) errors.Add(d.Entry, "type", UnknownType(d.Type));
            else
            {
                if (!counts.TryGetValue(type, out int n)) order.Add(type);
                counts[type] = n + 1;
            }
            CheckBlockers(d.Entry, d.BlockedBy, d.Id, ids, errors);
            CheckPartner(d, ids, errors);
            // Neighbours only have to be other drinks of this stage. Unlike partners, they are not
            // required to name each other.
            for (int k = 0; k < d.Neighbours.Count; k++)
            {
                var n = d.Neighbours[k];
                if (!ids.TryGetValue(n, out var known)) errors.Add(d.Entry, "neighbours", "\"" + n + "\" is not in the layout");
                else if (known.Kind != Kind.Drink) errors.Add(d.Entry, "neighbours", "\"" + n + "\" is a " + Name(known.Kind) + ", not a drink");
                else if (n == d.Id) errors.Add(d.Entry, "neighbours", "a drink cannot be its own neighbour");
            }
        }

        // With no usable composite the trays have been reported already, and going on would add a
        // "no tray takes" message for each type in the layout.
        if (composites == 0) return;
        for (int i = 0; i < order.Count; i++)
        {
            var type = order[i];
            // First half of the balance, drinks without a place: 7 BLUE drinks against 6 places
            // are reported. A type that no tray takes gets its own wording.
            int have = counts[type];
            places.TryGetValue(type, out int take);
            if (take == 0)
                errors.Add(level.Entry, "layout", Count(have) + " " + type + " drink" + (have == 1 ? "" : "s") + " but no tray takes " + type);
            else if (have > take)
                errors.Add(level.Entry, "layout", Count(have) + " " + type + " drinks but the trays take only " + Count(take));
        }
        // Second half, places without a drink: a RED tray of 3 with 2 RED drinks can never fill.
        // Starting from the places also catches types with no drinks at all, where have is 0.
        // Between them the two loops let only equal numbers through.
        foreach (var pair in places)
        {
            counts.TryGetValue(pair.Key, out int have);
            if (pair.Value > have)
                errors.Add(level.Entry, "trays", "the trays have " + Count(pair.Value) + " places for " + pair.Key + " but the layout holds only " + Count(have) + " (the stage could never end)");
        }
    }

    /// <summary>
    /// Walks the containers in file order, taking the drinks of each before its gates. Drinks with
    /// a missing or repeated id still join the list, so they count against the trays. The rules
    /// special to gate queues are checked on the way.
    /// </summary>
    private static void CollectIds(LevelRecord level, Dictionary<string, Known> ids, List<DrinkRecord> drinks, ContentErrors errors)
    {
        for (int i = 0; i < level.Layout.Containers.Count; i++)
        {
            var container = level.Layout.Containers[i];
            AddId(container.Id, new Known(Kind.Container, container.Entry, null, container), ids, errors);
            for (int k = 0; k < container.Drinks.Count; k++)
            {
                var d = container.Drinks[k];
                AddId(d.Id, new Known(Kind.Drink, d.Entry, d, container), ids, errors);
                drinks.Add(d);
            }
            for (int g = 0; g < container.Gates.Count; g++)
            {
                var gate = container.Gates[g];
                AddId(gate.Id, new Known(Kind.Gate, gate.Entry, null, container), ids, errors);
                if (gate.Queue.Count == 0) errors.Add(gate.Entry, "queue", "is empty (a gate hands out at least one drink)");
                for (int q = 0; q < gate.Queue.Count; q++)
                {
                    var d = gate.Queue[q];
                    // UnreadPlace differs from NoPlace as well, so a malformed place in a queue is
                    // reported here too. When both fields are given, the message is filed under
                    // "place".
                    if (d.Place != DrinkRecord.NoPlace || d.Offset.HasValue)
                        errors.Add(d.Entry, d.Place != DrinkRecord.NoPlace ? "place" : "offset", "is not used in a gate's queue (the gate places its drinks)");
                    // The partner is pulled along without asking: from inside the gate, before its turn, and the
                    // gate would later hand out a drink already gone.
                    if (!string.IsNullOrEmpty(d.Connected))
                        errors.Add(d.Entry, "connected", "a drink in a gate's queue cannot be connected (its partner would pull it out of the gate before its turn)");
                    // Queued drinks share the id table with the rest, so they can be named as
                    // blockers or neighbours.
                    AddId(d.Id, new Known(Kind.Drink, d.Entry, d, container), ids, errors);
                    drinks.Add(d);
                }
            }
        }
    }

    /// <summary>
    /// The first piece to use an id keeps it. Later ones are reported and not stored, so references
    /// to that id resolve to the first.
    /// </summary>
    private static void AddId(string id, Known what, Dictionary<string, Known> ids, ContentErrors errors)
    {
        if (id == null) return; // reported as missing when read
        if (id.Length == 0) { errors.Add(what.Entry, "id", "is empty"); return; }
        if (!ids.TryGetValue(id, out var first)) { ids.Add(id, what); return; }
        // The same drink id in two containers gets a message about standing in two places; any
        // other clash, such as a gate and a drink or two drinks in one container, gets the general
        // one.
        if (what.Kind == Kind.Drink && first.Kind == Kind.Drink && first.Container != what.Container)
            errors.Add(what.Entry, "id", "drink \"" + id + "\" is already in container \"" + first.Container.Id + "\" (" + first.Entry + "); a drink stands in one container");
        else
            errors.Add(what.Entry, "id", "\"" + id + "\" is used twice in the layout (first at " + first.Entry + ")");
    }

    private static void CheckPlaces(LevelRecord level, ContentErrors errors)
    {
        // One table is reused for all containers and cleared for each, since place 0 exists in
        // every crate. Drinks and gates share it because they compete for the same places.
        var taken = new Dictionary<int, string>();
        for (int i = 0; i < level.Layout.Containers.Count; i++)
        {
            var c = level.Layout.Containers[i];
            if (c.Columns == ContainerRecord.UnreadSize) continue; // its places cannot be told
            taken.Clear();
            // A grid of 4 by 3 has 12 places, numbered 0 to 11.
            int cells = c.Columns * c.Rows;
            for (int k = 0; k < c.Drinks.Count; k++)
                CheckPlace(c.Drinks[k].Entry, c.Drinks[k].Place, c.Drinks[k].Offset.HasValue, cells, c, taken, errors);
            for (int g = 0; g < c.Gates.Count; g++)
                CheckPlace(c.Gates[g].Entry, c.Gates[g].Place, c.Gates[g].Offset.HasValue, cells, c, taken, errors);
        }
    }

    /// <summary>
    /// Enforces that a piece has either a place or an offset, and that a place lies inside the
    /// crate and is used once. Pieces set by offset never enter taken, so overlaps with them are
    /// not looked for here.
    /// </summary>
    private static void CheckPlace(string entry, int place, bool hasOffset, int cells, ContainerRecord c, Dictionary<int, string> taken, ContentErrors errors)
    {
        // The reader's mark for a place that was written but could not be used; there is no index
        // to judge.
        if (place == DrinkRecord.UnreadPlace) return;
        if (place == DrinkRecord.NoPlace)
        {
            if (!hasOffset) errors.Add(entry, "place", "is missing (give a place index or an offset)");
            return;
        }
        if (hasOffset) { errors.Add(entry, "offset", "give a place or an offset, not both"); return; }
        if (place >= cells)
        {
            errors.Add(entry, "place", place.ToString(CultureInfo.InvariantCulture) + " is outside container \"" + c.Id + "\" (" + c.Columns.ToString(CultureInfo.InvariantCulture) + " x " + c.Rows.ToString(CultureInfo.InvariantCulture) + " places: 0 to " + (cells - 1).ToString(CultureInfo.InvariantCulture) + ")");
            return;
        }
        // The first holder keeps the place. Drinks are checked before gates, so a clash between
        // the two is reported on the gate.
        if (taken.TryGetValue(place, out var other)) errors.Add(entry, "place", place.ToString(CultureInfo.InvariantCulture) + " is already taken by " + other);
        else taken.Add(place, entry);
    }

    /// <summary>
    /// Used for containers and drinks alike. Each blocker gets at most one message: unknown, then
    /// not a drink, then the drink itself.
    /// </summary>
    private static void CheckBlockers(string entry, List<string> blockers, string selfId, Dictionary<string, Known> ids, ContentErrors errors)
    {
        for (int i = 0; i < blockers.Count; i++)
        {
            var b = blockers[i];
            if (!ids.TryGetValue(b, out var known)) errors.Add(entry, "blockedBy", "blocker \"" + b + "\" is not in the layout");
            else if (known.Kind != Kind.Drink) errors.Add(entry, "blockedBy", "blocker \"" + b + "\" is a " + Name(known.Kind) + ", not a drink");
            else if (b == selfId) errors.Add(entry, "blockedBy", "a drink cannot block itself");
        }
    }

    /// <summary>
    /// Runs once for each drink, so a pair is looked at from both ends. The early returns leave the
    /// rules below with a partner that exists, is a drink and is another one.
    /// </summary>
    private static void CheckPartner(DrinkRecord d, Dictionary<string, Known> ids, ContentErrors errors)
    {
        if (d.Connected == null) return;
        if (!ids.TryGetValue(d.Connected, out var known)) { errors.Add(d.Entry, "connected", "partner \"" + d.Connected + "\" is not in the layout"); return; }
        if (known.Kind != Kind.Drink) { errors.Add(d.Entry, "connected", "partner \"" + d.Connected + "\" is a " + Name(known.Kind) + ", not a drink"); return; }
        if (d.Connected == d.Id) { errors.Add(d.Entry, "connected", "a drink cannot be connected to itself"); return; }
        var partner = known.Drink;
        // Connections must be mutual: if a names b while b names c, the fault is reported on a,
        // and b is judged on its own turn.
        if (partner.Connected != d.Id)
            errors.Add(d.Entry, "connected", "partner \"" + d.Connected + "\" does not point back (its \"connected\" is " + (partner.Connected == null ? "missing" : "\"" + partner.Connected + "\"") + ")");
        // Its container counts only drinks taken while it is free: pulled out from under the frost or the lid by
        // a partner outside, the drink would never count, and the container would never leave the board.
        var own = d.Id != null && ids.TryGetValue(d.Id, out var self) ? self.Container : null;
        // (A lid the partner itself holds is a loop, told by the blocker check.)
        if (own != null && !ReferenceEquals(own, known.Container) && own.BlockedBy != null && (own.Frozen > 0 || own.BlockedBy.Count > 0) && !own.BlockedBy.Contains(d.Connected))
            errors.Add(d.Entry, "connected", "a drink in a frozen or lidded container cannot be connected to one outside it (pulled out by its partner, it would never count towards the container's leaving)");
        // In a mutual pair the hidden drink reports itself on its own turn. The second branch
        // covers a partner that does not point back, which may have no connection of its own and
        // would then go unreported.
        if (d.Hidden) errors.Add(d.Entry, "hidden", "a connected drink cannot be hidden");
        else if (partner.Hidden && partner.Connected != d.Id)
            errors.Add(d.Entry, "connected", "partner \"" + d.Connected + "\" is hidden");
    }

    private static string Name(Kind k) => k == Kind.Container ? "container" : k == Kind.Gate ? "gate" : "drink";

    private static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The names are written out by hand, as are those in the difficulty and camera messages, so a
    /// new enum member has to be added to the text as well.
    /// </summary>
    private static string UnknownType(string name) =>
        "\"" + name + "\" is not a drink type (BLUE, RED, GREEN, PURPLE, YELLOW, ORANGE, PINK, VIOLET, LIGHT_GREEN, BLUE_CAN, RED_CAN, GREEN_CAN, PURPLE_CAN, YELLOW_CAN)";
}
