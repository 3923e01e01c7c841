/*
 * Gives the current date and the current holiday as read-only values.
 */
namespace harrowfen.VantorelGames.Interfaces;

public interface IDateTimeState
{
    DateTime CurrentDate { get; }

    HolidayType CurrentHoliday { get; }
}
