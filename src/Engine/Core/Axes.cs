/*
 * Offers a two-way choice whose default value, zero, is World.
 */
namespace AlienBox.Engine;

public enum Axes { World, Local }
