using System.Numerics;
using TofuRun.Engine;

namespace TofuRun.Game;

/// <summary>
/// The ticker: scrolls the header text leftward at 300 units a second from <see cref="target2"/> to
/// <see cref="target1"/>, then starts again from the right. The rectangles are sized from the number of
/// characters (15 and 20 units each), not from the font. Positions are those of the rectangles in the
/// strip that holds all three.
/// </summary>
public class moveAnimation : Component
{
    public const string TextObjectName = "textObj";

    private float width = 100;
    private float height = 43;
    public UIText? headerText;
    private string myText = "";
    private GameObject? textObject;
    private UIRect? rTransform;
    private UIRect? rTransform2;
    public Transform? target1;
    public Transform? target2;
    private float speed = 300;

    public override void Start()
    {
        textObject = Host.Find(TextObjectName);
        rTransform = textObject?.GetComponent<UIRect>();
        rTransform2 = target2?.GameObject.GetComponent<UIRect>();
        rTransform!.SizeDelta = new Vector2(width, height);
        rTransform2!.SizeDelta = new Vector2(width, height);
    }

    public override void Update()
    {
        myText = headerText!.Text;
        int n = myText.Length;
        rTransform!.SizeDelta = new Vector2(15 * n, height);
        rTransform2!.Pivot = new Vector2(1, 0);
        rTransform2.SizeDelta = new Vector2(20 * n, height);
        SetPosition(target1!, new Vector3(-rTransform2.SizeDelta.X, PositionOf(rTransform2.Transform).Y, 0));

        var end = PositionOf(target1!);
        SetPosition(Transform, MoveTowards(PositionOf(Transform), end, speed * Time.DeltaTime));
        float x = PositionOf(Transform).X;
        if (x > end.X - 5 && x < end.X + 5)
        {
            SetPosition(Transform, PositionOf(target2!));
            rTransform2.Pivot = new Vector2(0, 0);
        }
    }

    /// <summary>A rectangle's place is its anchored position; anything else's, its local position.</summary>
    public static Vector3 PositionOf(Transform t)
    {
        var rect = t.GameObject.GetComponent<UIRect>();
        return rect != null ? new Vector3(rect.AnchoredPosition, 0) : t.LocalPosition;
    }

    private static void SetPosition(Transform t, Vector3 p)
    {
        var rect = t.GameObject.GetComponent<UIRect>();
        if (rect != null)
            rect.AnchoredPosition = new Vector2(p.X, p.Y);
        else
            t.LocalPosition = p;
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float step)
    {
        var d = to - from;
        float distance = d.Length();
        if (distance <= step || distance == 0f)
            return to;
        return from + d / distance * step;
    }
}
