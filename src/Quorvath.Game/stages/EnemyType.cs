/*
 * Grades enemies, both per wave and per fighter template.
 */
namespace Quorvath.Game;

/// <summary>
/// A boss challenge marks its template Boss but its wave Common.
/// </summary>
public enum EnemyType { Common = 0, Elite = 1, Boss = 2 }
