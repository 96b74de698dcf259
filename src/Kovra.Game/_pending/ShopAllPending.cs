namespace Kovra
{
    /// <summary>Placeholder until the skill upgrade lands: its argument record.</summary>
    public class PopupUpgradeSkill
    {
        public class Param
        {
            /// <summary>Runs when the popup closes.</summary>
            public Action? Callback;
            /// <summary>The skill tab to open, by position (Intonjutsu, Kenjutsu, Taijutsu, Critical, Evade); −1 the default tab.</summary>
            public int Index = -1;
            /// <summary>True: no skill-pack offer after opening.</summary>
            public bool dontShowIap;
        }
    }
}
