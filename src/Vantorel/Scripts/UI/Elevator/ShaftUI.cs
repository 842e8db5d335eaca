using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// One shaft column: it holds a car once one is put in, selects it on a click, and its frame glows
/// in the accent while its car is the one that takes new stops. A shaft with a car takes the car's
/// upgrades when they are dropped on it.
/// </summary>
public sealed class ShaftUI : SceneComponent, IUpgradableUI
{
    public const string FrameName = "Frame";
    public const float SelectedGlow = 10f;
    public const float GlowSeconds = 0.2f;

    public GameObject? elevatorPool;
    public ElevatorUI? elevatorUI;
    public Elevator? elevator;
    public GameObject? elevatorPre;
    private Image? frame;
    private Material? material;
    private Tween glowTween;
    private Tween colorTween;

    public UpgradManager? UpgradManager => elevator?.upgradManager;

    /// <summary>The glow the frame shows now.</summary>
    public float Glow => material?.GetFloat(GlowEffect.Property) ?? 0f;

    /// <summary>The frame's own material, so that its glow is this shaft's alone.</summary>
    public Material? FrameMaterial => material;

    public Image? Frame => frame;

    /// <summary>The frame's colour when its car is not selected.</summary>
    public static Color FrameColor => Theme.secondary;

    protected override void Awake()
    {
        frame = gameObject.FindDeep(FrameName)?.GetComponent<Image>();
        if (frame == null) return;
        var shared = frame.material != Graphic.defaultMaterial ? frame.material : Host.Assets.Load<Material>(GlowEffect.MaterialPath);
        material = new Material(shared) { enableInstancing = false };
        frame.material = material;
    }

    public void AddElevator(Elevator elevator)
    {
        this.elevator = elevator;
        if (elevatorPre == null || elevatorPool == null) return;
        elevatorUI = Instantiate(elevatorPre, elevatorPool).GetComponent<ElevatorUI>();
        elevatorUI?.Init(elevator);
    }

    /// <summary>The shaft's button: its car becomes the operation panel's target; a free shaft does nothing.</summary>
    public void Click()
    {
        if (elevator != null) GameManager.buildingNow?.operationPanel.ChangeTargetElevator(elevator);
    }

    public void SetSelected() => GlowTo(SelectedGlow, Theme.accent);

    public void CancelSelected() => GlowTo(0f, FrameColor);

    // From wherever the glow is now, in real time: a player choosing a car while the game is paused sees it chosen.
    private void GlowTo(float glow, Color color)
    {
        if (frame == null || material == null) return;
        glowTween.Kill();
        colorTween.Kill();
        glowTween = material.TweenFloat(GlowEffect.Property, glow, GlowSeconds, this).SetUpdate(true);
        colorTween = frame.TweenColor(color, GlowSeconds).SetUpdate(true);
    }
}
