/*
 * PhysicsMaterial.Combine ranks these itself when two modes differ, ignoring declaration order.
 */
namespace CoinPusher.Engine;

public enum CombineMode { Average, Minimum, Maximum, Multiply }
