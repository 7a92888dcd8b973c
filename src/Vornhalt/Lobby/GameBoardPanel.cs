using Vornhalt.Economy;
using Vornhalt.Engine;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.Lobby;

/// <summary>The lobby board: builds the merge board when first shown, counts plays, and holds the open list.</summary>
public sealed class GameBoardPanel : Component
{
    /// <summary>The list panels by type, kept as templates of the pool "GamePlay".</summary>
    public readonly Dictionary<ScrollPanelType, SceneObject> scrollPanelTemplates = new();
    public Transform scrollPanelRoot = null!;
    public SceneObject? currentScrollPanel;
    public ScrollPanelType? currentScrollPanelType;

    /// <summary>The lobby's menu buttons; the open list's button is greyed.</summary>
    public readonly Dictionary<ScrollPanelType, SceneObject> menuButtons = new();

    protected override void Awake() => MapManager.Instance!.RefreshItemSet();

    protected override void OnEnable()
    {
        int count = Prefs.Plain.GetInt(SaveKeys.TOTAL_PLAY_COUNT, 0) + 1;
        Prefs.Plain.SetInt(SaveKeys.TOTAL_PLAY_COUNT, count);
        UIControlManager.Instance!.RefreshExclamations();
    }

    protected override void OnDisable() => DespawnCurrentScrollPanel();

    /// <summary>The open list panel, when one is open.</summary>
    public ScrollPanel? CurrentPanel => currentScrollPanel?.GetComponent<ScrollPanel>();

    public void SpawnScrollPanel(ScrollPanelType type)
    {
        if (currentScrollPanel is not null && currentScrollPanelType == type)
        {
            DespawnCurrentScrollPanel();
            UIControlManager.Instance!.ToggleBattleButtonOn();
            return;
        }
        Open(type);
    }

    /// <summary>Opens the list again (its rows rebuilt from the state); the medal list blinks its buy row and the medal just raised.</summary>
    public void ReSpawnScrollPanel(ScrollPanelType type, int blinkIndex)
    {
        if (currentScrollPanel is null) return;
        if (!Open(type) || type != ScrollPanelType.MedalScrollPanel) return;
        if (CurrentPanel?.scrollItemSetter is not { } setter) return;
        // Rows out of view have no view to blink.
        foreach (int index in new[] { (int)MedalType.MedalBuy, blinkIndex })
            if (setter.ItemOfIndex(index) is { buyButton: { } button }) button.BlinkImage(0);
    }

    private bool Open(ScrollPanelType type)
    {
        if (!scrollPanelTemplates.TryGetValue(type, out var template))
        {
            Log.Warning("GameBoardPanel : no list " + type);
            return false;
        }
        LocalDataManager.Save_USER_INFO();
        UIControlManager.Instance!.ToggleClosePopupButtonOn();
        DespawnCurrentScrollPanel();
        var panel = PoolManager.Of(Scene).Spawn(PoolManager.GamePlay, template, scrollPanelRoot);
        if (panel.RectTransform is { } rt)
        {
            rt.Stretch();
            rt.LocalScale = System.Numerics.Vector3.One;
        }
        currentScrollPanel = panel;
        currentScrollPanelType = type;
        RefreshButtons();
        return true;
    }

    public void DespawnCurrentScrollPanel()
    {
        if (currentScrollPanel is not null)
        {
            PoolManager.Of(Scene).Despawn(currentScrollPanel);
            currentScrollPanel = null;
            currentScrollPanelType = null;
        }
        RefreshButtons();
    }

    /// <summary>Every menu button bright, the open list's one grey.</summary>
    public void RefreshButtons()
    {
        foreach (var (type, button) in menuButtons)
        {
            var tint = currentScrollPanel is not null && currentScrollPanelType == type ? Color.grey : Color.white;
            foreach (var img in button.GetComponentsInChildren<Image>(includeInactive: true))
                if (!img.SceneObject.Name.StartsWith("Exclamation", StringComparison.Ordinal)) img.Color = tint;
        }
    }
}
