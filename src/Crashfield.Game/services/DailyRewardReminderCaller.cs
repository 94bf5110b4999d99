using Crashfield.Engine.Objects;

namespace Crashfield.Game.Services;

/// <summary>A placeholder for a daily-reward reminder; it schedules nothing.</summary>
public class DailyRewardReminderCaller : Behaviour
{
}
