using Vornhalt.Engine;

namespace Vornhalt.Lobby
{
    /// <summary>The lists the lobby's menu buttons open; each name is also its panel's pool name.</summary>
    public enum ScrollPanelType
    {
        TrainingScrollPanel = 0, UpgradeScrollPanel = 1, PresentScrollPanel = 3, QuestScrollPanel = 4, InfoScrollPanel = 5, MedalScrollPanel = 6,
    }
}

namespace Vornhalt.UI
{
    using Vornhalt.Lobby;

    /// <summary>One row's identity: which list and which index within it.</summary>
    public sealed class ScrollItemData
    {
        public ScrollPanelType scrollPanelType;
        public int index;

        public ScrollItemData(ScrollPanelType scrollPanelType, int index)
        {
            this.scrollPanelType = scrollPanelType;
            this.index = index;
        }
    }

    /// <summary>The rows a list shows now, in display order.</summary>
    public sealed class ScrollData
    {
        public readonly List<ScrollItemData> scrollItemList = new();
    }

    /// <summary>Base of the lobby's list panels: a panel only decides which rows it has.</summary>
    public class ScrollPanel : Component
    {
        public ScrollPanelType scrollPanelType;
        public Component? scrollItemSetter;

        public virtual ScrollData CreateScrollData() => new();
    }
}
