namespace TofuRun.Game;

/// <summary>How the cabin ends: what tells a hatch from a sedan from a fastback at a glance.</summary>
public enum BodyKind
{
    Hatch,
    Notchback,
    Coupe,
    Fastback,
    Targa,
    Roadster,
}

/// <summary>What kind of engine a car has; each sounds its own.</summary>
public enum EngineFamily
{
    InlineFourNA,
    InlineFourTurbo,
    Rotary,
    V6,
    InlineSix,
    Boxer,
    KeiTriple,
    V8,
}

public enum Aspiration
{
    Natural,
    Turbo,
}

/// <summary>
/// One car of the garage: its place in the list, its key, the name players read, how many paints it
/// has, its price, its size class (which sets how hard it turns), its body and its engine.
/// </summary>
public sealed record CarEntry(int Index, string Key, string Name, int Styles, int Price, int Size, BodyKind Body, EngineFamily Engine, Aspiration Aspiration)
{
    public bool Turbo => Aspiration == Aspiration.Turbo;

    /// <summary>The style names this car offers, base paint first: "", "Style1", ...</summary>
    public ArraySegment<string> StyleNames => new(GameNames.Styles, 0, Math.Clamp(Styles, 0, GameNames.Styles.Length));
}
