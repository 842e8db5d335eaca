using Vantorel.Engine.UI;

namespace Vantorel;

/// <summary>A small remote and warning light for one room: its colour tells how its passengers fare; clicks act on the room.</summary>
public sealed class TrackButton : SceneComponent
{
    public PassengerRoom? room;
    private RectTransform? rect;
    public Button? button;
    public Text? id;
    public Image? frame;

    public RectTransform? Rect => rect;

    public void Init(PassengerRoom room, RectTransform rect, Button? button)
    {
        this.room = room;
        this.rect = rect;
        this.button = button;
        if (id != null) id.text = room.GetID();
    }
}
