using Engine;
using Engine.UI;

namespace Tressil.RudivariRizezedHelper;

/// <summary>
/// One tappable light. A junction light lets the vertical road go while <see cref="toggle"/> is false; a
/// pedestrian light lets people walk while it is false. Its heads show red while the toggle is true, and the
/// second heads (the cross direction's) show the other colour.
/// </summary>
public class Traffic : MonoBehaviour
{
    public bool toggle;
    public bool initialToggleValue;
    public bool isPedestrian;
    public bool isclick;
    public Sprite? redlight, greenlight;
    public SpriteRenderer? look;
    public SpriteRenderer? crossLook;

    Camera? cam;
    RoadSetup? setup;
    BrainTrainingActivity_RudivariRizezed? game;
    bool started;

    protected override void Start()
    {
        if (!started) StartStep();
    }

    public void StartStep()
    {
        started = true;
        isclick = false;
        initialToggleValue = toggle;
        Show();
        setup ??= GetComponentInParent<RoadSetup>(true);
        cam = setup?.gameCamera ?? Camera.main;
        game = setup?.game ?? BrainTrainingActivity.instance as BrainTrainingActivity_RudivariRizezed;
    }

    public void ResetValues()
    {
        toggle = initialToggleValue;
        StartStep();
    }

    void Show()
    {
        if (look is not null) look.sprite = toggle ? redlight : greenlight;
        if (crossLook is not null) crossLook.sprite = toggle ? greenlight : redlight;
    }

    protected override void Update()
    {
        if (game is not null && game.IsPlayState() && setup is { startRoad: true })
        {
            if (Input.GetMouseButtonDown(0) && cam is not null)
            {
                var world = cam.ScreenToWorldPoint(Input.mousePosition);
                var hit = Physics2D.OverlapPoint(world);
                if (hit is not null && hit.GetComponentInParent<Traffic>() == this) Switch();
            }
            if (Input.GetMouseButtonUp(0)) isclick = false;
        }
        Show();
    }

    /// <summary>A tap on this light: it flips, clicks, and the switch is counted.</summary>
    public void Switch()
    {
        isclick = true;
        toggle = !toggle;
        RudivariRizezedSounds.Play("TrafficLightClick");
        if (game is not null)
        {
            if (isPedestrian) game.totalPedestrianLightSwitchesCount++;
            else game.totalCarTrafficLightSwitchsCount++;
            game.ClickCounter(this, toggle);
        }
        Show();
    }
}
