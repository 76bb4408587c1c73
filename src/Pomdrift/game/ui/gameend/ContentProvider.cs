using System.Globalization;
using pomdrift.economy;
using pomdrift.missions;
using voskador.core;
using voskador.modules.localization;

namespace pomdrift.game.ui;

/// <summary>
/// The two texts of a game-end button, stored inside the button's asset: a main line, a sub line, and whether they
/// change with time (the view then reads them again every second).
/// </summary>
public abstract class ContentProvider
{
    public virtual string Main => "";

    public virtual string Sub => "";

    public virtual bool RefreshContent => false;
}

/// <summary>Two fixed texts, each a localisation key.</summary>
public class SimpleContentProvider : ContentProvider
{
    public LocalizedString main = new();
    public LocalizedString sub = new();

    public override string Main => main?.Value ?? "";

    public override string Sub => sub?.Value ?? "";
}

/// <summary>The current mission: its description, and for the progress part its progress, objective and whether it is untouched.</summary>
public class MissionProgressionProvider : ContentProvider
{
    private static Mission? Current => Services.Get<Missions>().CurrentMission;

    public override string Main => Current?.MissionName ?? "";

    public string Progress => Current is { } m ? m.Progression.ToString(CultureInfo.InvariantCulture) : "";

    public string Objective => Current is { } m ? m.Objective.ToString(CultureInfo.InvariantCulture) : "";

    public float Percentage => Current?.Percentage ?? 0f;

    public bool IsNew => Current?.IsNew ?? false;
}

/// <summary>How much gold the next capsule still needs.</summary>
public class GoldToGatchaProvider : ContentProvider
{
    public const string MAIN = "NEXT GATCHA";
    public const string SUB = "X GOLD REMAINING";

    public override string Main => Localization.Translation[MAIN];

    public override string Sub => Localization.Translation.Get(SUB, Economy.GoldToGatcha);
}

/// <summary>The wait until the next lucky spin, counting down.</summary>
public class TimeToLuckySpinProvider : ContentProvider
{
    public const string MAIN = "NEXT REWARD";
    public const string SUB = "AVAILABLE IN X";

    public override string Main => Localization.Translation[MAIN];

    public override string Sub => Localization.Translation.Get(SUB, Economy.TimeToNextLuckSpinFormatted);

    public override bool RefreshContent => true;
}

/// <summary>No mission now: the wait until the next one, counting down.</summary>
public class TimeToMissionProvider : ContentProvider
{
    public const string MAIN = "NO MISSION";
    public const string SUB = "TIME TO NEXT MISSION";

    public override string Main => Localization.Translation[MAIN];

    public override string Sub => Localization.Translation.Get(SUB, Services.Get<Missions>().TimeToNextMissionFormatted);

    public override bool RefreshContent => true;
}
