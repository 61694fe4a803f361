namespace TofuRun.Engine;

/// <summary>The type a profile value was saved with; stored beside the value, so the numbers on disk never change.</summary>
internal enum SaveValueKind
{
    Int = 1,
    Bool = 2,
    Float = 3,
    String = 4,
}
