using engine;
using engine.ui;
using pomdrift.economy;

namespace voskmere.pomdrift.calendar;

/// <summary>One day of the reward calendar: its card, the prize on it, and the cover laid over it once the day is done.</summary>
public class RewardCalendarSection : Component
{
    /// <summary>The cover laid over the section.</summary>
    public SceneObject? Cache;
    /// <summary>The card's face, which the calendar tints.</summary>
    public Image? image;
    /// <summary>The card's darker lip.</summary>
    public Image? shadow;
    public Text? dayText;
    public Text? prizeText;
    /// <summary>The prize's picture, one per kind.</summary>
    public SceneObject? goldPicture;
    public SceneObject? pomletPicture;
    public SceneObject? shinyPicture;

    /// <summary>The cover hidden for an available day, shown for another.</summary>
    public void IsAvailable(bool value) => Cache?.SetActive(!value);

    /// <summary>Shows the prize of the day: its picture and its line.</summary>
    public void ShowPrize(RewardCalendarValue value, string line)
    {
        goldPicture?.SetActive(value is not (RewardCalendarValue.Pomlet or RewardCalendarValue.Shiny));
        pomletPicture?.SetActive(value == RewardCalendarValue.Pomlet);
        shinyPicture?.SetActive(value == RewardCalendarValue.Shiny);
        if (prizeText is not null) prizeText.Value = line;
    }
}
