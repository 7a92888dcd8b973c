using System.Numerics;
using Vornhalt.Engine;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.Lobby;

/// <summary>One insignia on the merge board; dragged with the pointer, a copy of its picture follows it.</summary>
public sealed class DragAndDropItem : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public delegate void DragEvent(DragAndDropItem item);

    // One drag at a time.
    public static DragAndDropItem? draggedItem;
    public static SceneObject? icon;
    public static DragAndDropCell? sourceCell;
    public static event DragEvent? OnItemDragStartEvent;
    public static event DragEvent? OnItemDragEndEvent;

    public Image? image;
    public int rank;

    internal static bool HasDragListeners => OnItemDragStartEvent is not null || OnItemDragEndEvent is not null;

    /// <summary>Forgets the drag and its listeners (a new game).</summary>
    public static void ResetShared()
    {
        draggedItem = null;
        icon = null;
        sourceCell = null;
        OnItemDragStartEvent = null;
        OnItemDragEndEvent = null;
    }

    public void Init(int newRank)
    {
        rank = newRank;
        SetImage();
    }

    public void SetRank(int newRank) => rank = newRank;

    public void SetImage()
    {
        image ??= GetComponent<Image>();
        if (image is null) return;
        image.Sprite = SpriteManager.Instance!.CheckAndLoadSprite(GameUtils.GetRankImageNameByLang(rank));
    }

    /// <summary>Arrival: a short grow and two blinks of the jewel colour.</summary>
    public void TweenItem(int bgColorStep)
    {
        Transform.KillTweens(true);
        Tween.Sequence().Append(Transform.TweenScale(1.2f, 0.2f)).Append(Transform.TweenScale(1f, 0.2f)).SetTarget(Transform);
        if (image is null) return;
        var blink = SpriteManager.Instance!.jewelBlinkColor;
        Tween.Sequence().Append(image.TweenColor(blink, 0.25f)).Append(image.TweenColor(Color.white, 0.25f))
            .Append(image.TweenColor(blink, 0.25f)).Append(image.TweenColor(Color.white, 0.25f)).SetTarget(Transform);
    }

    public void MakeRaycast(bool condition) { if (image is not null) image.RaycastTarget = condition; }
    public void MakeVisible(bool condition) { if (image is not null) image.Enabled = condition; }

    internal DragAndDropCell? GetComponentInParentCell() => Transform.Parent?.SceneObject.GetComponent<DragAndDropCell>();

    public void OnBeginDrag(PointerEventData e)
    {
        if (draggedItem is not null) return;
        sourceCell = GetComponentInParentCell();
        draggedItem = this;
        var obj = new SceneObject("Icon", null, ui: true);
        var rt = obj.RectTransform!;
        rt.SizeDelta = RectTransform.Size;
        var picture = obj.AddComponent<Image>();
        picture.Sprite = image?.Sprite;
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        if (Canvas.Of(SceneObject) is { } canvas)
        {
            rt.SetParent(canvas.Transform, true);
            rt.SetAsLastSibling();
            rt.LocalScale = Vector3.One;
        }
        rt.Position = Transform.Position;
        // Lifted a little off the board, so the player sees what the finger holds.
        rt.TweenScale(1.15f, 0.08f);
        icon = obj;
        OnItemDragStartEvent?.Invoke(this);
    }

    public void OnDrag(PointerEventData e)
    {
        if (icon?.RectTransform is { } rt) rt.Position = new Vector3(e.Position, 0);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (icon is not null) SceneObject.Destroy(icon);
        MakeVisible(true);
        OnItemDragEndEvent?.Invoke(this);
        draggedItem = null;
        icon = null;
        sourceCell = null;
    }

    // A drag cut short (the insignia went away mid-drag) must not leave the board waiting for its end.
    protected override void OnDestroy()
    {
        if (draggedItem != this) return;
        if (icon is not null) SceneObject.Destroy(icon);
        draggedItem = null;
        icon = null;
        sourceCell = null;
    }
}
