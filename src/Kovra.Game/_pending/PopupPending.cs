namespace Kovra
{
    /// <summary>Placeholder until the dialogue popup lands: its argument record.</summary>
    public class PopupDialog
    {
        public class Param
        {
            public string QuesId = "";
            public bool NeedLoadResouces;
            public Action? EndAction;
            /// <summary>Texts filled into the dialogue's {0}..{3}.</summary>
            public string[]? TextArgs;
        }
    }
}
