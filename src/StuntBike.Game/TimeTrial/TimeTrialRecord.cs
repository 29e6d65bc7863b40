namespace StuntBike.Game.TimeTrial;

/// <summary>A level's best time-trial run: the time in milliseconds and the medal it earned.</summary>
public readonly record struct TimeTrialRecord(int BestMs, Medal Medal);
