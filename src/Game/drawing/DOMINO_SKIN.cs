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
    // Colour sets of the plain dominoes, earned along the campaign.
    SPRING = 6,
    AUTUMN = 7,
    WINTER = 8,
    VIOLET = 9,
    FOREST = 10,
}
