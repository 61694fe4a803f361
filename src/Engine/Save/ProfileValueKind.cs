namespace TofuRun.Engine;

/// <summary>The type a profile value was saved with, in the profile file; stored beside the value, so the numbers on disk never change.</summary>
internal enum ProfileValueKind
{
    Int = 1,
    Bool = 2,
    Float = 3,
    String = 4,
}
