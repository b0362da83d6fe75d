namespace Rollway.Engine;

/// <summary>What the third network has on screen.</summary>
public enum PartnerAdKind { None, Interstitial, BackButton }
