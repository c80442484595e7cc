// A game's detail page: what the platform knows of the game, its play button, and the way back to the games list.
"use strict";

// The page's own address names the game: pages/hub.html/{id}. It is only ever compared and shown as text.
var gameId = decodeURIComponent(window.location.pathname.split("/").pop());

function show(id, text) { document.getElementById(id).textContent = text; }

function showGame(games) {
  var game = games.find(function (listed) { return listed.gameID === gameId; });
  if (!game) {
    Bridge.setStatus("This game is no longer listed.");
    return;
  }
  document.title = game.gameName;
  show("name", game.gameName);
  show("players", game.minPlayers + " to " + game.maxPlayers);
  show("playing", String(game.players));
  show("game", game.gameID);
  show("asset", game.assetID);
  show("hash", game.assetHash);
  var playButton = document.querySelector("button.play");
  playButton.addEventListener("click", function () { Games.play(game); });
  playButton.disabled = false;
}

document.getElementById("back").addEventListener("click", function () { Bridge.send("back"); });
Games.load(showGame);
