/// <summary>Placeholder until the offer packs land: the pack kinds the save data names.</summary>
public enum IAPType
{
    SkillPack1,
    SkillPack2,
    SkillPack3,
    SkillPack4,
    SkillPack5,
    SkillPack6,
    Gem1,
}
