using Vornhalt.Engine;
using Vornhalt.State;
using Vornhalt.UI;

namespace Vornhalt.Lobby;

/// <summary>The lobby board: builds the merge board when first shown, counts plays, and holds the open list.</summary>
public sealed class GameBoardPanel : Component
{
    /// <summary>Builders of the lists by type; a list kind with no builder is not opened.</summary>
    public readonly Dictionary<ScrollPanelType, Func<Transform, SceneObject>> pool = new();
    public Transform scrollPanelRoot = null!;
    public SceneObject? currentScrollPanel;
    public ScrollPanelType? currentScrollPanelType;

    protected override void Awake() => MapManager.Instance!.RefreshItemSet();

    protected override void OnEnable()
    {
        int count = Prefs.Plain.GetInt(SaveKeys.TOTAL_PLAY_COUNT, 0) + 1;
        Prefs.Plain.SetInt(SaveKeys.TOTAL_PLAY_COUNT, count);
        UIControlManager.Instance!.RefreshExclamations();
    }

    protected override void OnDisable() => DespawnCurrentScrollPanel();

    public void SpawnScrollPanel(ScrollPanelType type)
    {
        if (currentScrollPanel is not null && currentScrollPanelType == type)
        {
            DespawnCurrentScrollPanel();
            UIControlManager.Instance!.ToggleBattleButtonOn();
            return;
        }
        if (!pool.TryGetValue(type, out var build))
        {
            Log.Warning("GameBoardPanel : no list " + type);
            return;
        }
        LocalDataManager.Save_USER_INFO();
        UIControlManager.Instance!.ToggleClosePopupButtonOn();
        DespawnCurrentScrollPanel();
        currentScrollPanel = build(scrollPanelRoot);
        currentScrollPanelType = type;
        RefreshButtons();
    }

    public void DespawnCurrentScrollPanel()
    {
        if (currentScrollPanel is not null)
        {
            SceneObject.Destroy(currentScrollPanel);
            currentScrollPanel = null;
            currentScrollPanelType = null;
        }
        RefreshButtons();
    }

    // The menu buttons come with their lists; with none built there is nothing to grey out.
    public void RefreshButtons() { }
}
