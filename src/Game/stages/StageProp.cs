using GameDatabase;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>A kind and the template that builds it.</summary>
public readonly record struct StageProp(OBJ_TYPE type, Template template);
