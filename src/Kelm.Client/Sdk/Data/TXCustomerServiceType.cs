namespace Kelm.Sdk;

/// <summary>The customer services; there are none yet.</summary>
public enum TXCustomerServiceType { }
