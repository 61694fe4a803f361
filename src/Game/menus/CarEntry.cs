namespace TofuRun.Game;

/// <summary>One car of the garage: its place in the list, its key, how many paints it has, its price and size class.</summary>
public readonly record struct CarEntry(int Index, string Key, int Styles, int Price, int Size);
