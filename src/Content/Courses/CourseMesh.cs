using TofuRun.Engine;

namespace TofuRun.Content;

/// <summary>One drawn piece of a course: a chunk of one kind, on its scenery layer, lit or glowing.</summary>
public readonly record struct CourseMesh(Mesh Mesh, int Layer, bool Unlit = false);
