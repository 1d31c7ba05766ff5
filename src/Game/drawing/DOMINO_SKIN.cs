namespace Tumbletrail.Game;

/// <summary>The domino sets a player can equip.</summary>
public enum DOMINO_SKIN
{
    DEAFULT = 0,
    BREAD = 1,
    BUILDING = 2,
    GAMEBOY = 3,
    HUMAN = 4,
    TAPE = 5,
}
