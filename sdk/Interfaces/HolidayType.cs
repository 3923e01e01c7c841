/*
 * Names the holidays that IDateTimeState.CurrentHoliday can report; None is the default value.
 */
namespace harrowfen.VantorelGames.Interfaces;

public enum HolidayType
{
    None = 0,
    NewYear = 1,
    Halloween = 2,
    Easter = 3,
}
