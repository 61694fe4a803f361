using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// On the course's barrier: every strike by the player's car adds its sideways force to the damage, which
/// shows as the tofu picture and, as a whole number 0 to 100, is the run's penalty seconds, the share of
/// tofu lost and the cut from the reward.
/// </summary>
public class PenaltyTimer : Component
{
    /// <summary>Accumulated force at which the tofu is wholly lost.</summary>
    public const float FullDamage = 50000f;

    public float penaltyTimer;
    public static int penaltyTotal;
    public GameObject? tofuhealth;
    public UIImage? TofuHealthDisplay;
    public Sprite? tofu;
    public Sprite? tofu1;
    public Sprite? tofu2;
    public Sprite? tofu3;
    public Sprite? tofu4;
    public Sprite? tofu5;
    public Sprite? tofu6;

    public override void Start()
    {
        penaltyTimer = 0f;
        penaltyTotal = 0;
        tofuhealth = Host.Find(GameNames.HealthObject);
        TofuHealthDisplay = tofuhealth?.GetComponent<UIImage>();
    }

    public override void FixedUpdate()
    {
        // Set every step, as the picture may have been changed elsewhere.
        if (penaltyTimer == 0f)
            Show(tofu);
        if (penaltyTimer >= 500f)
            Show(tofu1);
        if (penaltyTimer >= 10000f)
            Show(tofu2);
        if (penaltyTimer >= 20000f)
            Show(tofu3);
        if (penaltyTimer >= 30000f)
            Show(tofu4);
        if (penaltyTimer >= 40000f)
            Show(tofu5);
        if (penaltyTimer >= FullDamage)
            Show(tofu6);
    }

    public override void OnCollisionEnter(Collision collision)
    {
        var force = collision.Impulse / Time.FixedDeltaTime;
        var striker = collision.RigidbodyObject ?? collision.GameObject;
        float strike = MathF.Abs(force.X) + MathF.Abs(force.Z);
        // A broken contact report must not wipe out the run's damage.
        if (striker.CompareTag(GameNames.PlayerTag) && float.IsFinite(strike))
            penaltyTimer += strike;
        penaltyTotal = DamagePoints(penaltyTimer);
    }

    /// <summary>Damage 0 to 100 for an accumulated force: one point per 500, halves to the even neighbour.</summary>
    public static int DamagePoints(float accumulated)
    {
        float share = Math.Clamp(accumulated, 0f, FullDamage) / FullDamage * 100f;
        return (int)MathF.Round(share, MidpointRounding.ToEven);
    }

    private void Show(Sprite? picture)
    {
        if (TofuHealthDisplay != null)
            TofuHealthDisplay.Sprite = picture;
    }
}
