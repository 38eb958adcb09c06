/*
 * Selects which events the layer posts as a card opens or closes.
 */
namespace AlienBox.Engine;

public enum AdKind { Interstitial, Video, RewardedVideo }
