using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// The position slider as a control: where the player lets go of it (or steps it with Left and Right),
/// the music moves there, forward or back by the difference from where it is.
/// </summary>
public sealed class MusicSeekSlider : Component, IEndDragHandler
{
    public UISlider? Slider;

    public override void Start()
    {
        Slider ??= GetComponent<UISlider>();
        Slider?.OnStep.AddListener(Seek);
    }

    public void OnEndDrag(PointerEventData data) => Seek();

    private void Seek()
    {
        var music = VorlakMusicManager.instance;
        if (music == null || Slider == null || music.CurrentTrackNumber() < 0)
            return;
        float difference = Slider.Value - music.TimeInSeconds();
        if (difference > 0f)
            music.MoveForward(difference);
        else if (difference < 0f)
            music.MoveBackward(-difference);
    }
}
