namespace Wildborn.Game;

/// <summary>Everything about the player that survives between launches, saved as one JSON object.</summary>
/// <remarks>
/// The field order is the member order of the stored text and the field names are its member names, so neither may
/// change without breaking the saves already on players' disks. The initialisers are the fresh record: a stored text
/// that lacks a member loads it from here.
/// </remarks>
public class PlayerData
{
    public float hp_Max = 100f;
    public float stamina_Max = 100f;
    public float vp_Max = 100f;
    public float thirsty_Max = 100f;
    public float adventurePoints = 0f;
    public int leve = 1;
    public float empirical = 0f;

    // Carried through every save unchanged; nothing in the game reads them.
    public string name = "";
    public int characterID = 0;
    public int pattern = 0;
    public int shriek = 0;

    public float strengthUI_Max = 8f;
    public float attackUI_Max = 8f;
    public float staminaPowerUI_Max = 8f;
    public float strengthUI = 0f;
    public float attackUI = 0f;
    public float staminaUI = 0f;

    public float strength = 10f;
    public float attack = 10f;

    // Carried through every save unchanged; nothing in the game reads them (the volumes live in the audio manager).
    public float staminaPower = 100f;
    public float volume = 1f;
    public float sfx = 1f;
    public float score = 0f;
    public float best = 0f;
    public float totalVictories = 0f;
}
