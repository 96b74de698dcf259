using Kovra.Defines;

namespace Kovra.PlayerDatas.Models
{
    /// <summary>One mail: an item stack and a text, collectable for a while after it arrived.</summary>
    public class MailData
    {
        /// <summary>How long every sender lets a mail be collected.</summary>
        public static readonly TimeSpan Lifetime = TimeSpan.FromDays(99);

        public int MailIndex;
        public DateTime TimeGetMail;
        public bool IsCollected;
        public bool IsRead;
        public string? Content;
        public ItemData Rewards = new(InventoryItem.None, 0);
        public TimeSpan TimeCountDown;

        public MailData() { }

        /// <summary>A mail as the senders make it: arrived now (device UTC), collectable for 99 days.</summary>
        public MailData(string? content, ItemData rewards)
        {
            Content = content;
            Rewards = rewards;
            TimeGetMail = PlayerDatas.DeviceClock.UtcNow;
            TimeCountDown = Lifetime;
        }

        /// <summary>The time still left to collect it at <paramref name="utcNow"/>; zero or less once it is up.</summary>
        public TimeSpan TimeLeft(DateTime utcNow) => TimeCountDown - (utcNow - TimeGetMail);
    }

    /// <summary>The stored mailbox.</summary>
    public class PlayerMailData
    {
        public List<MailData> Mails = new();
        public bool HasNewMail;
        public int MailIndex;
    }

    /// <summary>The live mailbox; a first run starts empty with number 0.</summary>
    public class PlayerMailModel : BaseModel
    {
        public List<MailData> Mails = new();
        public bool HasNewMail;
        public int MailIndex;

        public PlayerMailModel() { _modelKey = nameof(ModelKey.Mail); }

        public PlayerMailData ExportData()
        {
            var data = new PlayerMailData { HasNewMail = HasNewMail, MailIndex = MailIndex };
            data.Mails.AddRange(Mails);
            return data;
        }

        public override string ToJson() => RecordJson.Write(ExportData());

        public override void FromJson(string? json)
        {
            if (string.IsNullOrEmpty(json)) return;
            FromData(RecordJson.Read<PlayerMailData>(json));
        }

        /// <summary>
        /// Appends the stored mails in order and copies the flag and the next number. The next number is kept
        /// above every stored mail's number, so a damaged counter never hands out a number twice.
        /// </summary>
        public void FromData(PlayerMailData? data)
        {
            if (data is null) return;
            if (data.Mails is not null)
                foreach (var mail in data.Mails)
                    if (mail is not null) Mails.Add(mail);
            HasNewMail = data.HasNewMail;
            MailIndex = data.MailIndex;
            foreach (var mail in Mails)
                if (mail.MailIndex >= MailIndex) MailIndex = mail.MailIndex + 1;
        }
    }
}
