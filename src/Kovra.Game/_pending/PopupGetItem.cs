/*
 * Carries the arguments for opening a reward dialog, with no behaviour of its own.
 */
using Kovra.Defines;

namespace Kovra
{
    /// <summary>Placeholder until the shared reward dialog lands: its argument record.</summary>
    public class PopupGetItem
    {
        public enum PopupGetItemType
        {
            Default = 0,
            List = 1,
            Text = 2,
        }

        public class Param
        {
            public int Number;
            public string? Sprite;
            public bool CanWatchAds;
            public ItemType ItemType;
            public PopupGetItemType PopupType;
            /// <summary>
            /// Starts as an empty list, so an opener can add rewards without creating it first.
            /// </summary>
            public List<RewardInfo> ListReward = new();
            public string? TextReward;
            public Action? callback;
            /// <summary>
            /// Stays true unless the opener clears it explicitly.
            /// </summary>
            public bool CloseAllPopupWhenDone = true;
        }
    }
}
