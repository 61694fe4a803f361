using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>A crash sound for every knock, whatever it hits.</summary>
public class carimpactsounds : Component
{
    public SoundClip? impact;
    public AudioSource? impactsource;

    public override void Start() => impactsource = GetComponent<AudioSource>();

    public override void OnCollisionEnter(Collision collision)
    {
        impactsource?.PlayOneShot(impact, 1f);
        Log.Info("sound");
    }
}
