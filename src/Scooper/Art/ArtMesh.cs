using Engine.Rendering;

namespace Scooper.Art;

/// <summary>One generated mesh with the group it belongs to and the triangle budget it is held to.</summary>
public readonly record struct ArtMesh(string Group, string Name, Mesh Mesh, int MaxTriangles, bool Closed);
