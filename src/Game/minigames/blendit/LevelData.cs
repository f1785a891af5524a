namespace BlendIt;

/// <summary>Base of the mini-game's authored level records.</summary>
public class LevelData;
