namespace Tavrel.Brimlet.Collectable;

/// <summary>The fourteen drink types: 1–9 bottle colours, 10–14 can colours. There is no 0.</summary>
public enum CollectableType
{
    BLUE = 1,
    RED = 2,
    GREEN = 3,
    PURPLE = 4,
    YELLOW = 5,
    ORANGE = 6,
    PINK = 7,
    VIOLET = 8,
    LIGHT_GREEN = 9,
    BLUE_CAN = 10,
    RED_CAN = 11,
    GREEN_CAN = 12,
    PURPLE_CAN = 13,
    YELLOW_CAN = 14,
    UNDEFINED = int.MaxValue,
}
