// The e-ticket tests' name for the local back-end's SQL gateway: the real one, on SQLite, on a
// free loopback port, with the same helpers to seed rows and read them back.
global using LoopbackSqlGateway = Kestrivalon.LocalBackend.Etickets.EticketGateway;
