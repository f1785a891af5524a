namespace TheCook;

/// <summary>Phase of a cooking level. Only the first three have a runner; the level never enters the others.</summary>
public enum State
{
    Select = 0,
    Cut = 1,
    DropToPan = 2,
    Fry = 3,
    DropToPlate = 4,
}
