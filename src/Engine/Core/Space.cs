/*
 * Picks the axes for Transform's moves and turns: world or own.
 */
namespace Tumbletrail.Engine;

public enum Space { World, Self }
