using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// Dims the chooser's arrow that leads nowhere: left on the first page, right on the last. They stay
/// pressable (a press there simply does nothing), so the keyboard focus never gets stuck on a dead button.
/// </summary>
public sealed class PageArrows : Component
{
    public static readonly Color Dimmed = new(1f, 1f, 1f, 0.3f);

    public LevelSelect? Levels;
    public UIButton? Left, Right;

    private int _shown = -1;
    private Color _normal, _highlighted, _pressed;

    public override void Start()
    {
        // The lit look is whatever the button was built with.
        if (Right != null)
            (_normal, _highlighted, _pressed) = (Right.NormalTint, Right.HighlightedTint, Right.PressedTint);
    }

    public override void Update()
    {
        if (Levels == null || Levels.StageNumber == _shown)
            return;
        _shown = Levels.StageNumber;
        Dim(Left, _shown <= 1);
        Dim(Right, _shown >= CourseTable.Pages);
    }

    private void Dim(UIButton? arrow, bool dimmed)
    {
        if (arrow == null)
            return;
        arrow.NormalTint = dimmed ? Dimmed : _normal;
        arrow.HighlightedTint = dimmed ? Dimmed : _highlighted;
        arrow.PressedTint = dimmed ? Dimmed : _pressed;
    }
}
