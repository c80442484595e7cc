// The hub games page: the platform's games with their play buttons, and the app's notices of a game start.
"use strict";

var query = Bridge.query();
var platform = new URL("../", window.location.href).href;

function button(text, onClick) {
  var element = document.createElement("button");
  element.type = "button";
  element.textContent = text;
  element.addEventListener("click", onClick);
  return element;
}

// The platform seats the player in the game's room, then the app is asked to play the game in that room.
function play(game) {
  Bridge.setStatus("Starting " + game.gameName + "...");
  fetch(platform + "pages/play", {
    method: "POST",
    headers: { Authorization: "Bearer " + (query.token || ""), "Content-Type": "application/json" },
    body: JSON.stringify({ gameID: game.gameID })
  }).then(function (answer) {
    if (!answer.ok) throw new Error(game.gameName + " could not be started (" + answer.status + ").");
    return answer.json();
  }).then(function (call) { Bridge.send("playGame", call); })
    .catch(function (error) { Bridge.setStatus(error.message); });
}

function showGames(games) {
  var list = document.getElementById("games");
  list.textContent = "";
  games.forEach(function (game) {
    var item = document.createElement("li");
    item.dataset.game = game.gameID;
    var name = document.createElement("span");
    name.className = "name";
    name.textContent = game.gameName;
    item.appendChild(name);
    var playButton = button("Play", function () { play(game); });
    playButton.className = "play";
    item.appendChild(playButton);
    item.appendChild(button("Details", function () { Bridge.send("homeGameDetail", { id: game.gameID }); }));
    item.appendChild(button("Invite", function () { Bridge.send("inviteFriends", { gameid: game.gameID }); }));
    list.appendChild(item);
  });
}

fetch(platform + "pages/games.json", { headers: { Authorization: "Bearer " + (query.token || "") } })
  .then(function (answer) {
    if (!answer.ok) throw new Error("The games could not be listed (" + answer.status + ").");
    return answer.json();
  }).then(showGames)
  .catch(function (error) { Bridge.setStatus(error.message); });

document.getElementById("hub").addEventListener("click", function () { Bridge.send("showFloatWeb", { avatarJSON: "", name: "" }); });
document.getElementById("avatar").addEventListener("click", function () { Bridge.send("showAvatar"); });
document.getElementById("friends").addEventListener("click", function () { Bridge.send("showFriends"); });
document.getElementById("logout").addEventListener("click", function () { Bridge.send("logout"); });

// Called by the app.
var statusNames = { 0: "failed", 1: "started", 2: "busy", 3: "downloading", 4: "download failed", 5: "downloaded", 9: "invalid game" };
function gameStatus(status, value) { Bridge.setStatus("Game " + (statusNames[status] || status) + (value ? " " + value : "")); }
function leaveGame() { Bridge.setStatus("Back in the hub."); }
function leaveAndJoinGame(gameId) { Bridge.setStatus("Joining " + gameId + "..."); }
function joinTeam(gameId) { Bridge.setStatus("Team game " + gameId + "."); }
function teamInvite(invite) { Bridge.setStatus("Invited " + invite.userIDList.length + " friends."); }
function clickMessage(invitation) { Bridge.setStatus("Invitation opened."); }
function closeMessage(invitation) { Bridge.setStatus("Invitation closed."); }
function refreshAvatar() { Bridge.setStatus("Avatar updated."); }
