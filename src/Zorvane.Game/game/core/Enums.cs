namespace Zorvane.Game.Core;

// The game core's shared vocabulary. Configuration assets and saved data store these by value, so the numbers are fixed.

/// <summary>The squad's hero classes. <see cref="All"/> is never a hero's class: on triggers it means any hero.</summary>
public enum HeroClass { Engineer = 0, Healer = 1, Soldier = 2, All = 3 }

/// <summary>Stats raised by upgrades and boosters.</summary>
public enum HeroStat { Health = 0, MoveSpeed = 1, Damage = 2, FireRate = 3, EngineeringSpeed = 4, HealingEfficiency = 5 }

public enum EnemyClass { Bug01 = 0, Bug02 = 1, Egg01 = 2 }

/// <summary>The kind of a level's area.</summary>
public enum AreaType { Default = 0, Start = 1, Chest = 2, Mission = 3, End = 4 }

/// <summary>A layout label each area carries; nothing reads it.</summary>
public enum RoomType { Normal = 0, UpperCorridor = 1, MiddleCorridor = 2, BottomCorridor = 3, MiddleRoom = 4, ExitRoom = 5 }

/// <summary>How the door leaving a level's room is locked.</summary>
public enum DoorLockType { None = 0, Weld = 1, Puzzle = 2, Key = 3 }

/// <summary>A level's room objective.</summary>
public enum AreObjectiveType { None = 0, Kill = 1, Collect = 2, Interact = 3, Defend = 4, Escort = 5, Destroy = 6, Survive = 7, Reach = 8, Explore = 9 }

public enum InteractiveObjectType { None = 0, Key = 1, Chest = 2, Heal = 3 }

/// <summary>The bots' formation around the player.</summary>
public enum FollowFormation { Default = 0, Close = 1, Far = 2 }

public enum ProjectileType { Straight = 0, Parabolic = 1 }

/// <summary>Where a skill takes effect.</summary>
public enum SkillUseLocation { Self = 0, InFront = 1 }

/// <summary>The kind of value a blackboard value record holds.</summary>
public enum ObjectType { None = 0, Int = 1, Float = 2, String = 3, Bool = 4, Vector3 = 5, Vector2 = 6, SceneObject = 7, Transform = 8, Color = 9, Quaternion = 10, List_String = 11 }

/// <summary>Which of the three inventories an inventory bridge talks to.</summary>
public enum InventoryType { Item = 0, Currency = 1, Temporary = 2 }

/// <summary>A reward's currency. The value's name is the currency's item name ("Gold", "Diamond").</summary>
public enum CurrencyType { Gold = 0, Diamond = 1 }
