using System.Globalization;

namespace GetawayGrid.Game.Map;

/// <summary>
/// One bridge of the map as the map keeps it: the orientation ("H" to the right neighbour, "V"
/// to the upper one), the first sector's name (left or lower), the second's, and the link weight
/// as decimal text. The searches read and raise the weight many times a level, so the record
/// keeps the number beside its text; text written into the record by other hands is read once.
/// </summary>
public sealed class BridgeRecord : List<string>
{
    public const int OrientationSlot = 0;
    public const int FirstSlot = 1;
    public const int SecondSlot = 2;
    public const int WeightSlot = 3;

    public const string Horizontal = "H";
    public const string Vertical = "V";

    public const int InitialWeight = 1;

    // The number stands for the text while the text is the very string it was made with.
    private string weightText;
    private int weight;

    public BridgeRecord(string orientation, string first, string second) : base(4)
    {
        weightText = Text(InitialWeight);
        weight = InitialWeight;
        Add(orientation);
        Add(first);
        Add(second);
        Add(weightText);
    }

    public int Weight
    {
        get
        {
            var text = this[WeightSlot];
            if (!ReferenceEquals(text, weightText))
            {
                weight = int.Parse(text, CultureInfo.InvariantCulture);
                weightText = text;
            }
            return weight;
        }
    }

    /// <summary>The weight of any bridge record, this kind or a plain list of four texts.</summary>
    public static int WeightOf(List<string> record) =>
        record is BridgeRecord b ? b.Weight : int.Parse(record[WeightSlot], CultureInfo.InvariantCulture);

    /// <summary>Sets the weight of any bridge record, text and number together.</summary>
    public static void SetWeight(List<string> record, int value)
    {
        var text = Text(value);
        record[WeightSlot] = text;
        if (record is BridgeRecord b)
        {
            b.weight = value;
            b.weightText = text;
        }
    }

    // Raised weights stay small; their texts are made once and shared.
    private static readonly string?[] Texts = new string?[4096];

    private static string Text(int value)
    {
        if (value < 0 || value >= Texts.Length) return value.ToString(CultureInfo.InvariantCulture);
        return Texts[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
