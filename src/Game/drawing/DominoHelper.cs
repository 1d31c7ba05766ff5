/*
 * Keeps one table from skin to domino kinds and answers two questions from it: whether a kind is a
 * domino, and which kind to lay next. getRandomDomino reads CURRENT_SKIN on each call, so a change
 * of skin shows from the next draw on. isDomino ignores the equipped skin and searches the sets of
 * all skins.
 */
using GameDatabase;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>Which kinds are dominoes, the kinds of each skin, and the skin in use.</summary>
public static class DominoHelper
{
    /// <summary>
    /// The colour skins reuse kinds of the default set, so a kind does not tell which skin it came
    /// from. The default entry must stay present and non-empty, because getRandomDomino falls back
    /// to it without a further check.
    /// </summary>
    public static readonly Dictionary<DOMINO_SKIN, OBJ_TYPE[]> DOMINOS = new()
    {
        [DOMINO_SKIN.DEAFULT] =
        [
            OBJ_TYPE.RedDomino, OBJ_TYPE.BlueDomino, OBJ_TYPE.GreenDomino, OBJ_TYPE.PinkDomino, OBJ_TYPE.PurpleDomino,
            OBJ_TYPE.VioletDomino, OBJ_TYPE.BrownDomino, OBJ_TYPE.YellowDomino, OBJ_TYPE.WhiteDomino, OBJ_TYPE.CyanDomino,
        ],
        [DOMINO_SKIN.BREAD] = [OBJ_TYPE.BreadDomino1, OBJ_TYPE.BreadDomino2],
        [DOMINO_SKIN.BUILDING] = [OBJ_TYPE.BuildingDomino1, OBJ_TYPE.BuildingDomino2],
        [DOMINO_SKIN.GAMEBOY] = [OBJ_TYPE.GameboyDomino1, OBJ_TYPE.GameboyDomino2],
        [DOMINO_SKIN.HUMAN] = [OBJ_TYPE.HumanDomino1, OBJ_TYPE.HumanDomino2],
        [DOMINO_SKIN.TAPE] = [OBJ_TYPE.TapeDomino1, OBJ_TYPE.TapeDomino2],
        [DOMINO_SKIN.SPRING] = [OBJ_TYPE.GreenDomino, OBJ_TYPE.PinkDomino, OBJ_TYPE.YellowDomino],
        [DOMINO_SKIN.AUTUMN] = [OBJ_TYPE.BrownDomino, OBJ_TYPE.RedDomino, OBJ_TYPE.YellowDomino],
        [DOMINO_SKIN.WINTER] = [OBJ_TYPE.WhiteDomino, OBJ_TYPE.CyanDomino, OBJ_TYPE.BlueDomino],
        [DOMINO_SKIN.VIOLET] = [OBJ_TYPE.PurpleDomino, OBJ_TYPE.VioletDomino, OBJ_TYPE.PinkDomino],
        [DOMINO_SKIN.FOREST] = [OBJ_TYPE.GreenDomino, OBJ_TYPE.BrownDomino],
    };

    /// <summary>The equipped skin; set by the skin catalogue.</summary>
    public static DOMINO_SKIN CURRENT_SKIN = DOMINO_SKIN.DEAFULT;

    public static bool isDomino(OBJ_TYPE type)
    {
        foreach (OBJ_TYPE[] set in DOMINOS.Values)
            if (Array.IndexOf(set, type) >= 0) return true;
        return false;
    }

    /// <summary>A kind drawn uniformly from the equipped skin's set (the default set if the skin has none).</summary>
    public static OBJ_TYPE getRandomDomino()
    {
        // CURRENT_SKIN is left as it is, so the warning repeats on each draw while the skin has no
        // usable set.
        if (!DOMINOS.TryGetValue(CURRENT_SKIN, out OBJ_TYPE[]? set) || set.Length == 0)
        {
            Debug.LogWarning($"skin {CURRENT_SKIN} has no dominoes; using the default set");
            set = DOMINOS[DOMINO_SKIN.DEAFULT];
        }
        return set[Rng.Range(0, set.Length)];
    }
}
