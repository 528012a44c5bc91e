namespace GetawayGrid.Game.Play;

/// <summary>
/// The patrol rule every enemy car follows, shared by the cars themselves, their look-ahead
/// twins and the solver, so that all three always choose the same road: straight on for as
/// many moves as the kind allows, then a turn whose preferred side alternates, never a reverse
/// while another road is open.
///
/// Each operation takes the letters of the onward roads (in the order the neighbour query gave
/// them), updates heading, preference and move count, and returns the index of the chosen road
/// in that list, or -1 when the list is empty.
/// </summary>
public static class PatrolRules
{
    /// <summary>
    /// One step along a pursuit path for a special car: the next sector and heading, ending the
    /// pursuit on its last sector. A pursuit that cannot go on is dropped. False when no step was taken.
    /// </summary>
    public static bool PursuitStep<T>(bool special, IReadOnlyList<T> path, IReadOnlyList<string> dirs, ref bool inPursuit, ref int t, ref string direction, out T? next) where T : class
    {
        if (special && inPursuit && t + 1 < path.Count && t < dirs.Count)
        {
            next = path[t + 1];
            direction = dirs[t];
            t++;
            if (ReferenceEquals(next, path[^1]))
            {
                inPursuit = false;
                t = 0;
            }
            return true;
        }
        if (inPursuit)
        {
            inPursuit = false;
            t = 0;
        }
        next = null;
        return false;
    }

    // The roads' letters come as the play graph's own arrays: the choice walks them as spans,
    // without an interface call per letter (every car chooses at every move).
    private static ReadOnlySpan<string> Letters(IReadOnlyList<string> letters) => letters as string[] ?? [.. letters];

    /// <summary>A straight move while fewer than <paramref name="type"/> straight moves were made, otherwise a turn move.</summary>
    public static int NextMove(int type, IReadOnlyList<string> neighboursD, ref string direction, ref string prefTurn, ref int moveCount) =>
        NextMove(type, Letters(neighboursD), ref direction, ref prefTurn, ref moveCount);

    public static int StraightMove(IReadOnlyList<string> neighboursD, ref string direction, ref string prefTurn, ref int moveCount) =>
        StraightMove(Letters(neighboursD), ref direction, ref prefTurn, ref moveCount);

    public static int TurnMove(IReadOnlyList<string> neighboursD, ref string direction, ref string prefTurn, ref int moveCount) =>
        TurnMove(Letters(neighboursD), ref direction, ref prefTurn, ref moveCount);

    public static int IndexOf(IReadOnlyList<string> letters, string letter) => IndexOf(Letters(letters), letter);

    /// <summary>A straight move while fewer than <paramref name="type"/> straight moves were made, otherwise a turn move.</summary>
    public static int NextMove(int type, ReadOnlySpan<string> neighboursD, ref string direction, ref string prefTurn, ref int moveCount) =>
        moveCount < type
            ? StraightMove(neighboursD, ref direction, ref prefTurn, ref moveCount)
            : TurnMove(neighboursD, ref direction, ref prefTurn, ref moveCount);

    public static int StraightMove(ReadOnlySpan<string> neighboursD, ref string direction, ref string prefTurn, ref int moveCount)
    {
        var ahead = IndexOf(neighboursD, direction);
        if (ahead >= 0)
        {
            moveCount++;
            return ahead;
        }
        if (neighboursD.Length == 1)
        {
            // A bend with a single road is followed and still counts as a straight move.
            direction = neighboursD[0];
            moveCount++;
            return 0;
        }
        return TurnMove(neighboursD, ref direction, ref prefTurn, ref moveCount);
    }

    public static int TurnMove(ReadOnlySpan<string> neighboursD, ref string direction, ref string prefTurn, ref int moveCount)
    {
        if (neighboursD.Length == 0) return -1;
        int chosen;
        if (neighboursD.Length == 1)
        {
            direction = neighboursD[0];
            chosen = 0;
        }
        else
        {
            // The preferred side when it is open, straight on otherwise; the preference flips
            // either way.
            if (prefTurn == Directions.PreferRight)
            {
                direction = Directions.TurnedRight(direction);
                prefTurn = Directions.PreferLeft;
                if (IndexOf(neighboursD, direction) < 0) direction = Directions.TurnedLeft(direction);
            }
            else
            {
                direction = Directions.TurnedLeft(direction);
                prefTurn = Directions.PreferRight;
                if (IndexOf(neighboursD, direction) < 0) direction = Directions.TurnedRight(direction);
            }
            chosen = IndexOf(neighboursD, direction);
            if (chosen < 0)
            {
                // Only a malformed bridge list (two roads with one letter) gets here: take the
                // first road rather than none.
                chosen = 0;
                direction = neighboursD[0];
            }
        }
        moveCount = 0;
        return chosen;
    }

    public static int IndexOf(ReadOnlySpan<string> letters, string letter)
    {
        for (var i = 0; i < letters.Length; i++)
            if (letters[i] == letter) return i;
        return -1;
    }
}
